/*
 * Builds a GLSL program from a set of defines plus vertex and fragment source, and looks up its
 * uniform locations once so that drawing needs no lookups by name. Compile is the only way to get
 * an instance, and its caller must dispose it. The static Set overloads take a location but no
 * program, so they write to whichever program is in use: enable the right one first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>A linked GLSL program and the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly uint Id;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform; MeshY, for instance, is
    /// read only under HEIGHT_TINTS.
    /// </summary>
    public readonly int ViewProj, MeshY, Texture, CameraPos, LightDir, LightColor, Ambient, Top, Bottom;
    /// <summary>Its place among the renderer's scene programs (for <see cref="ShaderWarmth"/>), or -1.</summary>
    public int Slot { get; set; } = -1;

    private ShaderProgram(uint id)
    {
        // Must come first, since Location queries the program through Id.
        Id = id;
        ViewProj = Location("uViewProj");
        MeshY = Location("uMeshY");
        Texture = Location("uTexture");
        CameraPos = Location("uCameraPos");
        LightDir = Location("uLightDir");
        LightColor = Location("uLightColor");
        Ambient = Location("uAmbient");
        Top = Location("uTop");
        Bottom = Location("uBottom");
    }

    /// <summary>Compiles and links; throws with the program's name when the driver refuses it.</summary>
    public static ShaderProgram Compile(string name, string defines, string vertex, string fragment)
    {
        // GLSL wants #version ahead of everything else, and both stages share the defines so that
        // their in and out variables match.
        string head = "#version 330\n" + defines;
        nint vs = Marshal.StringToCoTaskMemUTF8(head + vertex);
        nint fs = Marshal.StringToCoTaskMemUTF8(head + fragment);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // On failure raylib can hand back its shared default shader, which Dispose would later
            // unload.
            if (id == 0 || id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The {name} shader did not compile on this graphics driver.");
            return new ShaderProgram(id);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    private int Location(string uniform)
    {
        nint s = Marshal.StringToCoTaskMemUTF8(uniform);
        try { return Rlgl.GetLocationUniform(Id, (sbyte*)s); }
        finally { Marshal.FreeCoTaskMem(s); }
    }

    /// <summary>
    /// Skipping negative locations lets callers set every uniform whatever the program's defines
    /// left in.
    /// </summary>
    public static void Set(int location, Vector2 v) { if (location >= 0) Rlgl.SetUniform(location, &v, GlConst.UniformVec2, 1); }
    public static void Set(int location, Vector3 v) { if (location >= 0) Rlgl.SetUniform(location, &v, GlConst.UniformVec3, 1); }
    public static void Set(int location, Vector4 v) { if (location >= 0) Rlgl.SetUniform(location, &v, GlConst.UniformVec4, 1); }
    public static void Set(int location, int v) { if (location >= 0) Rlgl.SetUniform(location, &v, GlConst.UniformInt, 1); }

    /// <summary>Sets a System.Numerics (row-vector) matrix; raylib's matrices are its transpose.</summary>
    public static void Set(int location, Matrix4x4 m) { if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m)); }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);
}
