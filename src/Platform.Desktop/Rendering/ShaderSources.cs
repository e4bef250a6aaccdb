namespace Platform.Desktop.Rendering;

/// <summary>
/// GLSL of the renderer: the mesh shaders (one source, a define per shader kind), the block-face shaders and the
/// background gradient. <see cref="Lighting"/> is shared by the first two, so blocks and meshes are lit alike.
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
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
            return albedo * (ambient + uLightColor * (0.78 * diffuse)) + rim * 0.16 * (0.5 * albedo + 0.5 * uLightColor);
        }

        // Cut faces read as flat, bright flesh: little shading, no rim.
        vec3 shadeCut(vec3 albedo, vec3 n)
        {
            float d = max(dot(n, uLightDir), 0.0);
            return albedo * (0.7 * (uAmbient + vec3(0.35)) + 0.3 * uLightColor * d);
        }

        """;

    public const string MeshVertex = """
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

        uniform mat4 uViewProj;
        uniform vec2 uMeshY;

        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vA;
        out vec4 vB;
        out float vHeight;

        void main()
        {
            // The rows of the System.Numerics world matrix arrive as columns: this is the matrix for column vectors.
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPosition, 1.0);
            mat3 m = mat3(model);
            // Cofactor matrix: normals stay perpendicular under non-uniform scale.
            vNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * aNormal;
            vWorld = world.xyz;
        #ifdef UV_RECT
            vUv = iA.xy + aUv * iA.zw;
        #else
            vUv = aUv;
        #endif
            vColor = iColor * aColor;
            vA = iA;
            vB = iB;
            vHeight = clamp((aPosition.y - uMeshY.x) * uMeshY.y, 0.0, 1.0);
            gl_Position = uViewProj * world;
        }
        """;

    public const string MeshFragment = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vA;
        in vec4 vB;
        in float vHeight;

        uniform sampler2D uTexture;

        out vec4 fragColor;

        void main()
        {
            vec4 base = vColor * texture(uTexture, vUv);
        #ifdef UNLIT
            if (base.a < 0.004) discard;
            fragColor = base;
        #else
            // OpenGL calls our clockwise front faces back faces.
            vec3 n = normalize(gl_FrontFacing ? -vNormal : vNormal);
        #ifdef GRASS
            base.rgb *= mix(vA.rgb, vB.rgb, vHeight);
        #endif
        #ifdef CUT_FACE
            vec3 c = shadeCut(base.rgb, n);
        #else
            vec3 c = shade(base.rgb, n, vWorld);
        #endif
        #ifdef SLICABLE
            vec3 axis = vB.xyz - vA.xyz;
            float len2 = dot(axis, axis);
            if (len2 > 1e-8)
            {
                float t = dot(vWorld - vA.xyz, axis) / len2;
                float w = max(fwidth(t), 1e-4);
                float band = smoothstep(-w, w, t) * (1.0 - smoothstep(1.0 - w, 1.0 + w, t));
                c = mix(c, c * 1.25 + vec3(0.2), band);
            }
        #endif
            fragColor = vec4(c, base.a);
        #endif
        }
        """;

    /// <summary>
    /// Block faces already placed in the world with their final colour (grass tints applied). A face is flat, so it
    /// is lit per corner and only its colour is interpolated: the cheapest thing software rendering can be given.
    /// </summary>
    public const string FaceVertex = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;

        uniform mat4 uViewProj;

        out vec4 vColor;

        void main()
        {
        #if defined(UNLIT)
            vColor = aColor;
        #elif defined(CUT_FACE)
            vColor = vec4(shadeCut(aColor.rgb, aNormal), aColor.a);
        #else
            vColor = vec4(shade(aColor.rgb, aNormal, aPosition), aColor.a);
        #endif
            gl_Position = uViewProj * vec4(aPosition, 1.0);
        }
        """;

    public const string FaceFragment = """
        in vec4 vColor;
        out vec4 fragColor;
        void main() { fragColor = vColor; }
        """;

    public const string GradientVertex = """
        out float vY;
        void main()
        {
            // One triangle that covers the viewport.
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            vY = p.y * 0.5 + 0.5;
            gl_Position = vec4(p, 0.0, 1.0);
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
