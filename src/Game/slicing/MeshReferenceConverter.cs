using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Meshes;
using Platform.Scene;

namespace Tessaro;

/// <summary>
/// Writes a mesh as its name and reads the name back as the mesh registered with the resource loader under
/// <see cref="Folder"/>; settings assets thereby refer to meshes made in code.
/// </summary>
public sealed class MeshReferenceConverter : JsonConverter<Mesh>
{
    /// <summary>The resource folder the slicing meshes are registered under.</summary>
    public const string Folder = "Slicing/Meshes/";

    public override Mesh? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A mesh is referenced by its name.");
        var name = reader.GetString() ?? "";
        if (!Engine.HasCurrent) return null;
        var mesh = Engine.Current.Resources.Load<Mesh>(Folder + name);
        if (mesh == null) Engine.Current.Log.Warning($"Unknown mesh \"{name}\": no mesh is registered under {Folder}{name}.");
        return mesh;
    }

    public override void Write(Utf8JsonWriter writer, Mesh value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
