namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// GLSL 330 sources of the mesh shaders. One body per stage, specialised with defines: INSTANCED reads the model
/// matrix and colour from per-instance attributes, LIT adds the directional light and ambient, TEXTURED samples the
/// base map, FLAT_FACES takes each triangle's colour from its last corner (for meshes whose faces are each of one
/// normal and colour, where it is the same colour, and for meshes laid out to rely on it). Light is worked out per vertex (the meshes are flat-shaded, so a face's light is the same at every
/// pixel) and fog goes by depth along the view, which interpolates exactly across a triangle: the fragment stage,
/// the costly one on a software rasteriser, is left with a few multiplies. Without a texture the emission and the fog
/// colour are folded into the vertex colour too, so a pixel only scales what it is handed by its fog share.
/// </summary>
internal static class ShaderSource
{
    public static string Vertex(bool instanced, bool lit, bool textured, bool flatFaces = false) => Header(instanced, lit, textured, flatFaces) + VertexBody;

    public static string Fragment(bool textured, bool flatFaces = false) => Header(instanced: false, lit: false, textured, flatFaces) + FragmentBody;

    private static string Header(bool instanced, bool lit, bool textured, bool flatFaces) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "") +
        (flatFaces ? "#define FLAT_FACES\n" : "");

    // raylib 5.5 binds its own vertex attributes to locations 0-7 and would overwrite instance attributes that the
    // linker placed among them, hence the explicit locations. Instanced draws take mvp as view-projection only.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        #endif
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        // x: start distance, y: end distance, z: 1 when fog is on
        uniform vec3 fogParams;
        #ifndef TEXTURED
        uniform vec3 emissionColor;
        uniform vec3 fogColor;
        #endif

        out vec2 fragTexCoord;
        #ifdef FLAT_FACES
        flat out vec4 fragColor;
        #else
        out vec4 fragColor;
        #endif
        out float fragFog;

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse transpose up to a scale, which the normalise below removes.
            mat3 m = mat3(instanceTransform);
            mat3 normalMatrix = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            gl_Position = mvp * world;
            fragColor = vertexColor * instanceColor;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragColor = vertexColor * baseColor;
        #endif
        #ifdef LIT
            vec3 n = normalize(normalMatrix * vertexNormal);
            fragColor.rgb *= ambientColor + lightColor * max(dot(n, -lightDir), 0.0);
        #endif
        #ifndef TEXTURED
            // What the fog blends away from, less the fog colour: the pixel adds it back scaled by its fog share.
            fragColor.rgb += emissionColor - fogColor;
        #endif
            // The share of the surface's own colour left by fog; linear in depth along the view, so interpolating
            // it gives the same value as working it out from the interpolated depth. Clamped per pixel.
            float depth = dot(world.xyz - viewPos, viewForward);
            fragFog = fogParams.z > 0.5 ? (fogParams.y - depth) / max(fogParams.y - fogParams.x, 0.0001) : 1.0;
            fragTexCoord = vertexTexCoord;
        }
        """;

    // The colour arrives already lit (the light is the same at every pixel of a flat face, and the texture's colour
    // multiplies with it either way), which leaves the rasteriser fewer values to interpolate per pixel. Untextured,
    // it also holds the emission less the fog colour: mix(fog, c, f) is fog + (c - fog) f, and c - fog is as linear
    // across a triangle as c.
    private const string FragmentBody = """
        in vec2 fragTexCoord;
        #ifdef FLAT_FACES
        flat in vec4 fragColor;
        #else
        in vec4 fragColor;
        #endif
        in float fragFog;

        uniform vec3 fogColor;
        #ifdef TEXTURED
        uniform sampler2D texture0;
        uniform vec3 emissionColor;
        // x, y: tiling; z: 1 when the texture's rows run bottom-up (render textures)
        uniform vec3 texParams;
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec2 uv = fragTexCoord * texParams.xy;
            if (texParams.z < 0.5) uv.y = 1.0 - uv.y;
            vec4 albedo = fragColor * texture(texture0, uv);
            finalColor = vec4(mix(fogColor, albedo.rgb + emissionColor, clamp(fragFog, 0.0, 1.0)), albedo.a);
        #else
            finalColor = vec4(fogColor + fragColor.rgb * clamp(fragFog, 0.0, 1.0), fragColor.a);
        #endif
        }
        """;
}
