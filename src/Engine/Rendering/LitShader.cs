namespace Bowling.Engine.Rendering;

/// <summary>
/// The one lighting shader: ambient plus up to four directional or point lights with Blinn-Phong
/// highlights, texture times colour, optional fog. Lighting is done in linear space and the result
/// converted back to sRGB, so authored colours look as picked.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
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
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 albedo = pow(base.rgb, vec3(2.2));
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 diffuse = vec3(0.0);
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
                    vec3 d = lightVector[i].xyz - fragPosition;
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
            vec3 color = albedo * (ambient + diffuse) + spec + emission;
            if (fogDensity > 0.0)
            {
                float dist = length(viewPos - fragPosition);
                float f = exp(-(fogDensity * dist) * (fogDensity * dist));
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(pow(clamp(color, 0.0, 1.0), vec3(1.0 / 2.2)), base.a);
        }
        """;
}
