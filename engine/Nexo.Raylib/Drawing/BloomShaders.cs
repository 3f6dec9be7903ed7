namespace Nexo.Raylib.Drawing;

/// <summary>The GLSL 330 sources of the bloom: bright pass, blur, composite and the glow of emissive shapes.</summary>
internal static class BloomShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Keeps what is brighter than the threshold (soft knee), averaging four texels as it halves the size.</summary>
    public const string BrightPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float threshold;
        uniform float knee;
        out vec4 finalColor;
        vec3 pick(vec3 c)
        {
            float brightness = max(c.r, max(c.g, c.b));
            float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 0.00001);
            float contribution = max(soft, brightness - threshold) / max(brightness, 0.00001);
            return c * contribution;
        }
        void main()
        {
            vec2 o = texelSize * 0.5;
            vec3 c = pick(texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).rgb)
                   + pick(texture(texture0, fragTexCoord + vec2( o.x, -o.y)).rgb)
                   + pick(texture(texture0, fragTexCoord + vec2(-o.x,  o.y)).rgb)
                   + pick(texture(texture0, fragTexCoord + vec2( o.x,  o.y)).rgb);
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Nine-tap Gaussian along both axes at once, in five by five bilinear fetches: one pass
    /// instead of a horizontal and a vertical one, since on a software renderer a pass that waits
    /// for the one before it costs more than the fetches.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 spread;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.0702702703, 0.3162162162, 0.2270270270, 0.3162162162, 0.0702702703);
            float d[5] = float[](-3.2307692308, -1.3846153846, 0.0, 1.3846153846, 3.2307692308);
            vec3 c = vec3(0.0);
            for (int j = 0; j < 5; j++)
            {
                vec3 row = vec3(0.0);
                for (int i = 0; i < 5; i++) row += texture(texture0, fragTexCoord + vec2(d[i] * spread.x, d[j] * spread.y)).rgb * w[i];
                c += row * w[j];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The scene plus the near glow (half size, smoothed by the bilinear fetch) and the wide blur, added at the set intensity.</summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D bloomNear;
        uniform sampler2D bloomWide;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            vec3 glow = texture(bloomNear, fragTexCoord).rgb * 0.6 + texture(bloomWide, fragTexCoord).rgb * 1.1;
            vec3 c = scene + glow * intensity;
            // Past white, light bleeds into the other channels rather than clipping to a flat hue.
            float over = max(max(c.r, c.g), c.b) - 1.0;
            c += vec3(max(over, 0.0) * 0.35);
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;

    /// <summary>
    /// The world's glow, drawn with one blend state (source plus destination times one minus
    /// source alpha): an emissive colour arrives divided by <see cref="BloomPass.EmissionHeadroom"/>
    /// and is added back at full strength; black is a shape in front that covers the glow behind it.
    /// </summary>
    public const string Emission = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float headroom;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float coverage = t.a * fragColor.a;
            float occluder = 1.0 - step(0.0001, max(fragColor.r, max(fragColor.g, fragColor.b)));
            finalColor = vec4(t.rgb * fragColor.rgb * headroom * coverage, coverage * occluder);
        }
        """;
}
