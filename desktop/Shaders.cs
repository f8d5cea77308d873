namespace Desktop;

/// <summary>The GLSL 330 program of 3D surfaces: lit, unlit (also the sky) and rim glow, switched by a uniform.</summary>
static class Shaders
{
    public const string SurfaceVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // u_mode: 0 lit (Lambert + Blinn-Phong highlight), 1 unlit, 2 rim glow.
    public const string SurfaceFs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int u_mode;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec4 u_spec;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPos;
        uniform int u_useTex;
        uniform vec4 u_uvST;
        uniform int u_flipV;
        uniform vec2 u_rim;
        uniform vec4 u_fogColor;
        uniform vec3 u_fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = u_color * fragColor;
            if (u_useTex == 1)
            {
                vec2 uv = fragTexCoord * u_uvST.xy + u_uvST.zw;
                if (u_flipV == 1) uv.y = 1.0 - uv.y;
                base *= texture(texture0, uv);
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_viewPos - fragPosition);
            vec3 rgb;
            float alpha = base.a;
            if (u_mode == 1) rgb = base.rgb;
            else if (u_mode == 2)
            {
                float rim = pow(1.0 - abs(dot(n, v)), max(0.05, 1.0 / max(u_rim.y, 0.01)));
                rgb = base.rgb * rim * u_rim.x;
                alpha = clamp(base.a + rim * u_rim.x * 0.5, 0.0, 1.0);
            }
            else
            {
                vec3 l = -normalize(u_lightDir);
                float diff = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float spec = diff > 0.0 ? pow(max(dot(n, h), 0.0), mix(8.0, 128.0, u_spec.a)) : 0.0;
                rgb = base.rgb * (u_ambient + u_lightColor * diff) + u_spec.rgb * u_lightColor * spec;
            }
            rgb += u_emission;
            if (u_fog.x > 0.0)
            {
                float d = length(u_viewPos - fragPosition);
                float f = u_fogColor.a < 1.5 ? clamp((u_fog.z - d) / max(u_fog.z - u_fog.y, 0.001), 0.0, 1.0)
                        : u_fogColor.a < 2.5 ? exp(-u_fog.x * d) : exp(-pow(u_fog.x * d, 2.0));
                rgb = mix(u_fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, alpha);
        }
        """;

    // Image effects: a full-target quad in clip space; texture0 is the source image.
    public const string BlitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CopyFs = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform int u_flipV;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, u_flipV == 1 ? vec2(uv.x, 1.0 - uv.y) : uv); }
        """;

    // Separable Gaussian: pass 0 along x, pass 1 along y, taps u_blurSize apart.
    public const string BlurFs = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform int u_flipV;
        uniform int u_pass;
        uniform vec4 u_blurSize;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec2 t = u_flipV == 1 ? vec2(uv.x, 1.0 - uv.y) : uv;
            vec2 dir = u_pass == 0 ? vec2(u_blurSize.x, 0.0) : vec2(0.0, u_blurSize.y);
            vec4 c = texture(texture0, t) * w[0];
            for (int i = 1; i < 5; i++)
                c += (texture(texture0, t + dir * float(i)) + texture(texture0, t - dir * float(i))) * w[i];
            finalColor = c;
        }
        """;

    // The camera image plus the blurred glow where the flat glow shapes are not: an outline around them.
    public const string GlowCompositeFs = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D u_prePass;
        uniform sampler2D u_blurred;
        uniform int u_flipV;
        uniform float u_intensity;
        out vec4 finalColor;
        void main()
        {
            vec2 t = u_flipV == 1 ? vec2(uv.x, 1.0 - uv.y) : uv;
            vec4 image = texture(texture0, t);
            vec3 glow = max(texture(u_blurred, uv).rgb - texture(u_prePass, uv).rgb, vec3(0.0)) * u_intensity;
            finalColor = vec4(image.rgb + glow, 1.0);
        }
        """;
}
