namespace Gravenhold.Engine.Raylib;

/// <summary>The lighting shader of the solid world: batched primitives under one directional light.</summary>
internal static class Shaders
{
    /// <summary>
    /// The light every solid thing is lit by, shared by the world's program and the cards' pictures so that a card
    /// shows what its shapes would: wrapped diffuse, which keeps the dark side soft the way painted toys look, a
    /// sky-and-ground ambient, a rim of <c>rim</c> (0 to 1) and the glow.
    /// </summary>
    private const string Light = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;

        vec3 shade(vec3 rgb, vec3 n, float rim, float glow)
        {
            float wrap = clamp(dot(n, lightDir) * 0.55 + 0.45, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = rgb * (ambient + lightColor * wrap * wrap);
            lit += rgb * rim * 0.22 * (skyColor + lightColor * 0.5);
            return mix(lit, rgb * 1.1, glow);
        }

        """;

    /// <summary>A point flattened onto the ground along the light (shared by the shapes' shadows and the cards').</summary>
    private const string Flatten = """
        uniform vec3 shadowDir;
        uniform float shadowPlane;

        vec3 flatten(vec3 world)
        {
            float h = max(world.y - shadowPlane, 0.0);
            world += shadowDir * (h / max(-shadowDir.y, 0.15));
            world.y = shadowPlane;
            return world;
        }

        """;

    /// <summary>
    /// Vertices arrive in world space, already placed by the batcher, and are lit here, per vertex: the low-poly
    /// shapes need no more, and software renderers draw far faster with one interpolated colour.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in float vertexEmission;

        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 fragColor;

        """ + Light + """
        void main()
        {
            vec3 world = vertexPosition;
            vec3 n = vertexNormal;
            vec3 toEye = cameraPos - world;
            float eye = length(toEye);
            float facing = 1.0 - max(dot(n, toEye / max(eye, 0.0001)), 0.0);
            vec3 c = shade(vertexColor.rgb, n, facing * facing * facing, vertexEmission);
            float fog = clamp((eye - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(c, fogColor, fog), vertexColor.a);
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The shadow pass: the casters' vertices flattened onto the ground along the light, in one flat colour. A
    /// program of its own, so the shadows' vertices skip the lighting the software renderer would otherwise work
    /// out for every one of them.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;

        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 shadowColor;

        out vec4 fragColor;

        """ + Flatten + """
        void main()
        {
            fragColor = shadowColor;
            gl_Position = matProjection * matView * vec4(flatten(vertexPosition), 1.0);
        }
        """;

    /// <summary>
    /// A model's picture for its card (see <see cref="Impostors"/>): the same light as <see cref="LitVertex"/>, with
    /// the vertices already placed in the atlas's clip space and the rim light worked out for the model as a whole
    /// (in the colour's alpha); the card adds the distance's haze, as it stands where the model stands.
    /// </summary>
    public const string CaptureVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in float vertexEmission;

        out vec4 fragColor;

        """ + Light + """
        void main()
        {
            // The glow's lowest bit marks a shadow caster (see CaptureFragment).
            float glow = floor(vertexEmission * 255.0 + 0.5);
            float caster = mod(glow, 2.0);
            fragColor = vec4(shade(vertexColor.rgb, vertexNormal, vertexColor.a, (glow - caster) / 255.0), caster);
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A picture's texel keeps, in its alpha, the depth it was seen at within the model's depth span (six bits, 0 at
    /// the front) and whether a shadow caster drew it (the lowest bit): 128 + 2 depth + caster, out of 255, so every
    /// drawn texel is at least half opaque and an empty one is 0. The cell's depths run along the view axis across
    /// the model's span.
    /// </summary>
    public const string CaptureFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            float depth = floor(clamp(gl_FragCoord.z, 0.0, 1.0) * 63.0 + 0.5);
            finalColor = vec4(fragColor.rgb, (128.0 + depth * 2.0 + (fragColor.a > 0.5 ? 1.0 : 0.0)) / 255.0);
        }
        """;

    /// <summary>
    /// A card: its picture from the atlas, the empty texels left out, hazed as the world is. Each texel goes to
    /// the depth it was seen at: the card stands at the middle of its model's depth span, whose half (in world
    /// units, as red plus green / 256, sixteenths) comes with the vertex colour, so cards of a crowd cross each
    /// other as their models would.
    /// </summary>
    public const string CardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;

        out vec2 fragTexCoord;
        out float fragFog;
        out float fragDepthHalf;

        void main()
        {
            float eye = length(cameraPos - vertexPosition);
            fragFog = clamp((eye - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragDepthHalf = (vertexColor.r * 255.0 + vertexColor.g * 255.0 / 256.0) / 16.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragFog;
        in float fragDepthHalf;

        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 clipPlanes;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.5) discard;
            float code = floor(t.a * 255.0 + 0.5) - 128.0;
            float offset = (floor(code / 2.0) / 63.0 * 2.0 - 1.0) * fragDepthHalf;
            float n = clipPlanes.x, f = clipPlanes.y;
            float ndc = gl_FragCoord.z * 2.0 - 1.0;
            float z = 2.0 * f * n / ((f + n) - ndc * (f - n)) + offset;
            gl_FragDepth = clamp(((f + n) / (f - n) - 2.0 * f * n / ((f - n) * max(z, n))) * 0.5 + 0.5, 0.0, 1.0);
            finalColor = vec4(mix(t.rgb, fogColor, fragFog), 1.0);
        }
        """;

    /// <summary>A card's shadow: the card flattened on the ground along the light, as <see cref="ShadowVertex"/> flattens shapes.</summary>
    public const string CardShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;

        uniform mat4 mvp;

        out vec2 fragTexCoord;

        """ + Flatten + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(flatten(vertexPosition), 1.0);
        }
        """;

    /// <summary>The card's shadow-casting shapes in the shadow's one colour.</summary>
    public const string CardShadowFragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 shadowColor;

        out vec4 finalColor;

        void main()
        {
            float code = floor(texture(texture0, fragTexCoord).a * 255.0 + 0.5);
            if (code < 128.0 || mod(code, 2.0) < 0.5) discard;
            finalColor = shadowColor;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;
}
