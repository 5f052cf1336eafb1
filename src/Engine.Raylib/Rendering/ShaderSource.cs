namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// GLSL 330 sources of the mesh shaders. One body per stage, specialised with defines: INSTANCED reads the model
/// matrix from a per-instance attribute, LIT adds the directional light and ambient.
/// </summary>
internal static class ShaderSource
{
    public static string Vertex(bool instanced) => Header(instanced, lit: false) + VertexBody;

    public static string Fragment(bool lit) => Header(instanced: false, lit) + FragmentBody;

    private static string Header(bool instanced, bool lit) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (lit ? "#define LIT\n" : "");

    // raylib 5.5 binds its own vertex attributes to locations 0-7 and would overwrite an instance matrix that the
    // linker placed among them, hence the explicit location.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragNormal = normalMatrix * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        // x, y: tiling; z: 1 when the texture's rows run bottom-up (render textures)
        uniform vec3 texParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        // x: start distance, y: end distance, z: 1 when fog is on
        uniform vec3 fogParams;

        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord * texParams.xy;
            if (texParams.z < 0.5) uv.y = 1.0 - uv.y;
            vec4 albedo = baseColor * fragColor * texture(texture0, uv);
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 rgb = albedo.rgb * (ambientColor + lightColor * diffuse) + emissionColor;
        #else
            vec3 rgb = albedo.rgb + emissionColor;
        #endif
            if (fogParams.z > 0.5)
            {
                float d = length(fragPosition - viewPos);
                float keep = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                rgb = mix(fogColor, rgb, keep);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
