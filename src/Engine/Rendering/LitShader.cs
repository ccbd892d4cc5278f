namespace Bowling.Engine.Rendering;

/// <summary>
/// The one lighting shader: ambient plus up to four directional or point lights with Blinn-Phong
/// highlights, texture times colour, optional fog. Lighting is done in linear space and the result
/// converted back to sRGB, so authored colours look as picked. It is done per vertex: a pixel is then a
/// texture look-up and two multiply-adds, what a software renderer can afford over a whole screen
/// (lighting every pixel made it the cost of the frame). Large surfaces are built as grids so the
/// lamps' pools and highlights still show on them.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    // Per vertex: the diffuse light as an sRGB factor for the texture, and what the highlight and glow
    // add on top. For an untextured surface the two give exactly the per-pixel colour at the vertex.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightVector[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform float specularStrength;
        uniform float shininess;
        uniform vec3 emission;
        uniform float fogDensity;
        out vec2 fragTexCoord;
        out vec3 fragDiffuse;
        out vec3 fragAdd;
        out float fragFog;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toEye = viewPos - p;
            vec3 v = normalize(toEye);
            vec3 diffuse = ambient;
            vec3 spec = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float att = 1.0;
                if (lightVector[i].w < 0.5)
                {
                    l = normalize(-lightVector[i].xyz);
                }
                else
                {
                    vec3 d = lightVector[i].xyz - p;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float k = clamp(1.0 - (dist * dist) / (lightRange[i] * lightRange[i]), 0.0, 1.0);
                    att = k * k;
                }
                float ndl = max(dot(n, l), 0.0);
                diffuse += lightColor[i] * ndl * att;
                if (ndl > 0.0)
                {
                    vec3 h = normalize(l + v);
                    spec += lightColor[i] * pow(max(dot(n, h), 0.0), shininess) * specularStrength * att;
                }
            }
            vec3 albedo = pow(colDiffuse.rgb, vec3(2.2));
            fragDiffuse = pow(diffuse, vec3(1.0 / 2.2));
            vec3 plain = min(colDiffuse.rgb * fragDiffuse, vec3(1.0));
            vec3 whole = pow(clamp(albedo * diffuse + spec + emission, 0.0, 1.0), vec3(1.0 / 2.2));
            fragAdd = max(whole - plain, vec3(0.0));
            float fog = fogDensity * length(toEye);
            fragFog = fogDensity > 0.0 ? exp(-fog * fog) : 1.0;
            fragTexCoord = vertexTexCoord * uvScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The fog colour is in sRGB: it is mixed in after lighting.
    public const string Fragment = FragmentHead + "void main()\n{\n" + Shade + "}\n";

    /// <summary>
    /// The same, for what moves over the kept picture of the scenery: a pixel behind the scenery's depth
    /// there is left out, as the depth test would leave it out had the scenery been drawn this frame. The
    /// picture's rows run top first.
    /// </summary>
    public const string FragmentOverScenery = FragmentHead + """
        uniform sampler2D sceneryDepth;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.x, textureSize(sceneryDepth, 0).y - 1 - int(gl_FragCoord.y));
            if (gl_FragCoord.z > texelFetch(sceneryDepth, at, 0).r) discard;

        """ + Shade + "}\n";

    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragDiffuse;
        in vec3 fragAdd;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """;

    private const string Shade = """
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = base.rgb * fragDiffuse + fragAdd;
            finalColor = vec4(mix(fogColor, color, fragFog), base.a);

        """;
}
