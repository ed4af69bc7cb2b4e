namespace Gravenhold.Engine.Raylib;

/// <summary>The lighting shader of the solid world: batched primitives under one directional light.</summary>
internal static class Shaders
{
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
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 fragColor;

        void main()
        {
            vec3 world = vertexPosition;
            vec3 n = vertexNormal;
            // Wrapped diffuse keeps the dark side soft, the way painted toys look.
            float wrap = clamp(dot(n, lightDir) * 0.55 + 0.45, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = vertexColor.rgb * (ambient + lightColor * wrap * wrap);
            vec3 toEye = cameraPos - world;
            float eye = length(toEye);
            float facing = 1.0 - max(dot(n, toEye / max(eye, 0.0001)), 0.0);
            float rim = facing * facing * facing;
            lit += vertexColor.rgb * rim * 0.22 * (skyColor + lightColor * 0.5);
            vec3 c = mix(lit, vertexColor.rgb * 1.1, vertexEmission);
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
        uniform vec3 shadowDir;
        uniform float shadowPlane;
        uniform vec4 shadowColor;

        out vec4 fragColor;

        void main()
        {
            vec3 world = vertexPosition;
            float h = max(world.y - shadowPlane, 0.0);
            world += shadowDir * (h / max(-shadowDir.y, 0.15));
            world.y = shadowPlane;
            fragColor = shadowColor;
            gl_Position = matProjection * matView * vec4(world, 1.0);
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
