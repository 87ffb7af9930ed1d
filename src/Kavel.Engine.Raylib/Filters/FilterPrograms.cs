/*
 * Supplies GLSL text that FilterChain.Open looks up by shader name, ordinal and case-sensitive,
 * and compiles once; a shader with no entry here is skipped and its filter gets no pass. Each
 * frame FilterChain.End sets _Time and _TexelSize, then copies the material's properties into
 * uniforms of the same name, so renaming a uniform in a body without renaming its property leaves
 * it unset, with no error. A uniform the program lacks has location -1 and is passed over.
 * _PrevTex is bound by the chain itself: the previous blurred result, or the current image when
 * there is none yet, so trails start clean.
 */
namespace Kavel.Engine.Raylib;

/// <summary>
/// The fragment programs of the screen filters, one per shader name (GLSL 3.30). Each draws the
/// camera image (texture0) into the next image; all write alpha 1 so nothing behind shows through.
/// Every program may read _TexelSize (1 / image size in pixels) and _Time (real seconds).
/// </summary>
internal static class FilterPrograms
{
    /// <summary>
    /// Shared start of each program; #version has to stay its first line, since GLSL allows only
    /// comments and white space before it. The chain compiles without a vertex program, so raylib's
    /// default one feeds fragTexCoord and fragColor, and those names and texture0 must match
    /// raylib's. The hash result lies in 0 to 1 and repeats for equal input: TvArtefact passes
    /// floor(_Time * 12.0), so a torn row stays chosen for a twelfth of a second. The luma weights
    /// add up to 1, so white gives 1 and pure red 0.299. The empty last line ends the text with a
    /// newline, putting the body on its own line.
    /// </summary>
    const string Head = """
        #version 330 core
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 _TexelSize;
        uniform float _Time;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        """;

    /// <summary>Program text by shader name; the source of each program is <see cref="Head"/> plus its body.</summary>
    public static readonly IReadOnlyDictionary<string, string> Sources = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [FilterShaders.LightWave] = Head + """
            uniform float _Red, _Green, _Blue;
            void main() {
                vec3 c = texture(texture0, fragTexCoord).rgb;
                float d = fragTexCoord.x * 1.7 + fragTexCoord.y;
                vec3 wave = 0.5 + 0.5 * sin(vec3(_Red, _Green, _Blue) * d * 3.0 - _Time * vec3(3.1, 3.7, 4.3));
                finalColor = vec4(mix(c, c * 0.4 + wave * 0.8, 0.55), 1.0);
            }
            """,

        [FilterShaders.Negative] = Head + """
            void main() {
                finalColor = vec4(1.0 - texture(texture0, fragTexCoord).rgb, 1.0);
            }
            """,

        [FilterShaders.TvArtefact] = Head + """
            uniform float _Colourisation, _Parasite;
            void main() {
                vec2 uv = fragTexCoord;
                float row = floor(uv.y / _TexelSize.y / 3.0);
                // A few rows tear sideways, more of them as the parasite grows.
                float tear = step(1.0 - 0.03 * _Parasite, hash(vec2(row, floor(_Time * 12.0))));
                uv.x += tear * (hash(vec2(row, _Time)) - 0.5) * 0.06;
                float bleed = _Colourisation * 2.0 * _TexelSize.x;
                vec3 c = vec3(texture(texture0, uv + vec2(bleed, 0.0)).r,
                              texture(texture0, uv).g,
                              texture(texture0, uv - vec2(bleed, 0.0)).b);
                float scan = 0.85 + 0.15 * sin(uv.y / _TexelSize.y * 3.14159);
                scan *= 0.93 + 0.07 * sin(uv.y * 6.0 - _Time * 2.0);
                float noise = (hash(uv * 731.0 + fract(_Time)) - 0.5) * 0.12 * _Parasite;
                finalColor = vec4(c * scan + noise, 1.0);
            }
            """,

        [FilterShaders.Vignette] = Head + """
            uniform float _Intensity, _Softness;
            void main() {
                vec3 c = texture(texture0, fragTexCoord).rgb;
                float aspect = _TexelSize.y / _TexelSize.x;
                vec2 p = (fragTexCoord - 0.5) * vec2(aspect, 1.0);
                float d = length(p) / length(vec2(0.5 * aspect, 0.5));
                finalColor = vec4(c * (1.0 - _Intensity * smoothstep(1.0 - _Softness, 1.0, d)), 1.0);
            }
            """,

        [FilterShaders.GaussianBlur] = Head + """
            uniform float _Size;
            void main() {
                vec2 stride = _TexelSize * _Size * 0.5;
                vec3 sum = vec3(0.0);
                float total = 0.0;
                for (int y = -2; y <= 2; y++)
                    for (int x = -2; x <= 2; x++) {
                        float w = exp(-float(x * x + y * y) / 4.5);
                        sum += texture(texture0, fragTexCoord + vec2(x, y) * stride).rgb * w;
                        total += w;
                    }
                finalColor = vec4(sum / total, 1.0);
            }
            """,

        [FilterShaders.EdgeNeon] = Head + """
            uniform float _EdgeWeight;
            float at(float x, float y) { return luma(texture(texture0, fragTexCoord + vec2(x, y) * _TexelSize).rgb); }
            void main() {
                float gx = at(1.0, 1.0) + 2.0 * at(1.0, 0.0) + at(1.0, -1.0) - at(-1.0, 1.0) - 2.0 * at(-1.0, 0.0) - at(-1.0, -1.0);
                float gy = at(-1.0, 1.0) + 2.0 * at(0.0, 1.0) + at(1.0, 1.0) - at(-1.0, -1.0) - 2.0 * at(0.0, -1.0) - at(1.0, -1.0);
                float edge = clamp(length(vec2(gx, gy)) * _EdgeWeight * 0.25, 0.0, 1.0);
                vec3 neon = 0.5 + 0.5 * cos(6.2832 * (fragTexCoord.x * 0.6 + fragTexCoord.y * 0.4 + _Time * 0.3) + vec3(0.0, 2.1, 4.2));
                finalColor = vec4(texture(texture0, fragTexCoord).rgb * 0.2 + neon * edge * 1.5, 1.0);
            }
            """,

        [FilterShaders.MotionBlur] = Head + """
            uniform sampler2D _PrevTex;
            uniform float _BlurAmount, _ExtraBlur;
            void main() {
                vec3 c = texture(texture0, fragTexCoord).rgb;
                if (_ExtraBlur > 0.5) {
                    vec2 o = _TexelSize * 1.5;
                    c = (c * 2.0 + texture(texture0, fragTexCoord + vec2(o.x, 0.0)).rgb + texture(texture0, fragTexCoord - vec2(o.x, 0.0)).rgb
                         + texture(texture0, fragTexCoord + vec2(0.0, o.y)).rgb + texture(texture0, fragTexCoord - vec2(0.0, o.y)).rgb) / 6.0;
                }
                finalColor = vec4(mix(c, texture(_PrevTex, fragTexCoord).rgb, _BlurAmount), 1.0);
            }
            """,

        [FilterShaders.Clay] = Head + """
            uniform sampler2D _MainTex2;
            uniform float _TimeX, _Distortion, _DotSize, _BackGroundX, _BackGroundY, _Inverse;
            void main() {
                vec2 uv = fragTexCoord;
                uv += _Distortion * 0.003 * vec2(sin(uv.y * 40.0 + _TimeX * 3.0), cos(uv.x * 40.0 + _TimeX * 2.0));
                vec3 c = floor(texture(texture0, uv).rgb * 5.0 + 0.5) / 5.0;
                // Darker places carry bigger dots.
                vec2 cell = fract(uv / _TexelSize / (max(_DotSize, 0.1) * 6.0)) - 0.5;
                c *= mix(1.0, 0.72, step(length(cell), 0.5 * sqrt(1.0 - luma(c))));
                vec3 grain = texture(_MainTex2, vec2(_BackGroundX, _BackGroundY) + fract(uv * vec2(3.0, 2.0)) * 0.25).rgb;
                c *= mix(vec3(1.0), grain, 0.4);
                if (_Inverse > 0.5) c = 1.0 - c;
                finalColor = vec4(c, 1.0);
            }
            """,
    };
}
