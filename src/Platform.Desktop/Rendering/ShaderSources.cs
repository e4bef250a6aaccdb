namespace Platform.Desktop.Rendering;

/// <summary>
/// GLSL of the renderer: the mesh shaders (one source, a define per shader kind, and WORLD for geometry already
/// placed in the world), the block-face shaders and the background gradient. <see cref="Lighting"/> is shared by
/// all of them, so blocks and meshes are lit alike.
/// </summary>
internal static class ShaderSources
{
    /// <summary>One warm directional light, a cool sky-lit ambient, and a soft rim toward the camera.</summary>
    public const string Lighting = """
        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;

        vec3 shade(vec3 albedo, vec3 n, vec3 world)
        {
            float diffuse = max(dot(n, uLightDir), 0.0);
            // Sky-lit from above, a little darker underneath.
            vec3 ambient = uAmbient * (0.62 + 0.18 * n.y);
            vec3 v = normalize(uCameraPos - world);
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge;
            return albedo * (ambient + uLightColor * (0.78 * diffuse)) + rim * 0.16 * (0.5 * albedo + 0.5 * uLightColor);
        }

        // Cut flesh: a high, neutral floor so its own colour shows whichever way the cut faces, a touch of the
        // sun's warmth on the lit side, and a soft wet sheen; no cool ambient, which would turn cream to khaki.
        vec3 shadeCut(vec3 albedo, vec3 n, vec3 world)
        {
            float diffuse = max(dot(n, uLightDir), 0.0);
            vec3 sun = mix(vec3(1.0), uLightColor, 0.4);
            vec3 c = albedo * (0.86 + 0.22 * diffuse) * mix(vec3(1.0), sun, diffuse);
            vec3 v = normalize(uCameraPos - world);
            float sheen = pow(max(dot(n, normalize(uLightDir + v)), 0.0), 28.0);
            return min(c + sheen * 0.22 * uLightColor, vec3(1.0));
        }

        """;

    /// <summary>
    /// Instanced meshes (locations 3..9 carry the instance, 10 the vertex colour), or with WORLD the world
    /// stream's vertices (position, normal and final colour at 0, 2 and 3). Only what a kind uses is passed on:
    /// software rasterisers pay for every interpolated value of every triangle.
    /// </summary>
    public const string MeshVertex = """
        uniform mat4 uViewProj;

        #ifdef WORLD
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        #else
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        layout(location = 7) in vec4 iColor;
        layout(location = 8) in vec4 iA;
        layout(location = 9) in vec4 iB;
        layout(location = 10) in vec4 aColor;
        uniform vec2 uMeshY;
        out vec2 vUv;
        #endif

        #ifndef UNLIT
        out vec3 vWorld;
        out vec3 vNormal;
        #endif
        out vec4 vColor;
        #ifdef MATERIAL_POINTS
        flat out vec3 vPoint1;
        flat out vec3 vPoint2;
        #endif

        void main()
        {
        #ifdef WORLD
            vec4 world = vec4(aPosition, 1.0);
            vColor = aColor;
        #ifndef UNLIT
            vNormal = aNormal;
        #endif
        #else
            // The rows of the System.Numerics world matrix arrive as columns: this is the matrix for column vectors.
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPosition, 1.0);
        #ifndef UNLIT
            mat3 m = mat3(model);
            // Cofactor matrix: normals stay perpendicular under non-uniform scale.
            vNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * aNormal;
        #endif
        #ifdef UV_RECT
            vUv = iA.xy + aUv * iA.zw;
        #else
            vUv = aUv;
        #endif
            vColor = iColor * aColor;
        #ifdef HEIGHT_TINTS
            // The two tints run from the mesh's bottom to its top; linear, so it can be done per corner.
            vColor.rgb *= mix(iA.rgb, iB.rgb, clamp((aPosition.y - uMeshY.x) * uMeshY.y, 0.0, 1.0));
        #endif
        #ifdef MATERIAL_POINTS
            vPoint1 = iA.xyz;
            vPoint2 = iB.xyz;
        #endif
        #endif
        #ifndef UNLIT
            vWorld = world.xyz;
        #endif
            gl_Position = uViewProj * world;
        }
        """;

    public const string MeshFragment = """
        #ifndef UNLIT
        in vec3 vWorld;
        in vec3 vNormal;
        #endif
        in vec4 vColor;
        #ifndef WORLD
        in vec2 vUv;
        uniform sampler2D uTexture;
        #endif
        #ifdef MATERIAL_POINTS
        flat in vec3 vPoint1;
        flat in vec3 vPoint2;
        #endif

        out vec4 fragColor;

        void main()
        {
        #ifdef WORLD
            vec4 base = vColor;
        #else
            vec4 base = vColor * texture(uTexture, vUv);
        #endif
        #ifdef UNLIT
            if (base.a < 0.004) discard;
            fragColor = base;
        #else
            // OpenGL calls our clockwise front faces back faces.
            vec3 n = normalize(gl_FrontFacing ? -vNormal : vNormal);
        #ifdef CUT_FACE
            vec3 c = shadeCut(base.rgb, n, vWorld);
        #else
            vec3 c = shade(base.rgb, n, vWorld);
        #endif
        #ifdef MATERIAL_POINTS
            // The two points mark the way the halves of a slicable mesh fly apart. The mesh keeps its own colours:
            // it only brightens a little toward the first point, and a faint soft line glows where the plane
            // half-way between the points crosses it.
            vec3 axis = vPoint2 - vPoint1;
            float len2 = dot(axis, axis);
            if (len2 > 1e-8)
            {
                float t = clamp(dot(vWorld - vPoint1, axis) / len2, 0.0, 1.0);
                float across = (t - 0.5) * sqrt(len2);
                float line = exp(-across * across * 180.0);
                c *= 1.0 + 0.08 * (0.5 - t);
                c += line * 0.07 * (vec3(1.0) - c);
            }
        #endif
            fragColor = vec4(c, base.a);
        #endif
        }
        """;

    /// <summary>
    /// Block faces already placed in the world with their final colour (tints applied). A face is flat, so it is
    /// lit per corner and only its colour is interpolated: the cheapest thing software rendering can be given.
    /// </summary>
    public const string FaceVertex = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;

        uniform mat4 uViewProj;

        #ifdef FLAT
        // Each triangle takes the colour of its last corner (OpenGL's default provoking vertex).
        flat out vec4 vColor;
        #else
        out vec4 vColor;
        #endif

        void main()
        {
        #if defined(UNLIT)
            vColor = aColor;
        #elif defined(CUT_FACE)
            vColor = vec4(shadeCut(aColor.rgb, aNormal, aPosition), aColor.a);
        #else
            vColor = vec4(shade(aColor.rgb, aNormal, aPosition), aColor.a);
        #endif
            gl_Position = uViewProj * vec4(aPosition, 1.0);
        }
        """;

    public const string FaceFragment = """
        #ifdef FLAT
        flat in vec4 vColor;
        #else
        in vec4 vColor;
        #endif
        out vec4 fragColor;
        void main() { fragColor = vColor; }
        """;

    public const string GradientVertex = """
        out float vY;
        void main()
        {
            // One triangle that covers the viewport, on the far plane: it is drawn after the scene and shows only
            // where nothing nearer was drawn.
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            vY = p.y * 0.5 + 0.5;
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    public const string GradientFragment = """
        in float vY;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        out vec4 fragColor;
        void main()
        {
            vec3 c = mix(uBottom.rgb, uTop.rgb, clamp(vY, 0.0, 1.0));
            // A little ordered noise hides the 8-bit bands of a tall gradient.
            float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            fragColor = vec4(c + (n - 0.5) / 255.0, 1.0);
        }
        """;
}
