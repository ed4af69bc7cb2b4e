namespace Gravenhold.Engine.Raylib;

/// <summary>The lighting shader of the solid world: instanced primitives under one directional light.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 instanceC0;
        layout(location = 3) in vec4 instanceC1;
        layout(location = 4) in vec4 instanceC2;
        layout(location = 5) in vec4 instanceC3;
        layout(location = 6) in vec4 instanceColor;
        layout(location = 7) in vec4 instanceParams;

        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform int shadowPass;
        uniform vec3 shadowDir;
        uniform float shadowPlane;

        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        out float fragEmission;

        void main()
        {
            mat4 model = mat4(instanceC0, instanceC1, instanceC2, instanceC3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(model);
            vec3 inv = vec3(1.0 / max(dot(m3[0], m3[0]), 1e-8), 1.0 / max(dot(m3[1], m3[1]), 1e-8), 1.0 / max(dot(m3[2], m3[2]), 1e-8));
            fragNormal = m3 * (vertexNormal * inv);
            fragColor = instanceColor;
            fragEmission = instanceParams.x;
            if (shadowPass == 1)
            {
                // Flatten onto the ground along the light; shapes that throw no shadow collapse to nothing.
                float h = max(world.y - shadowPlane, 0.0);
                world.xyz += shadowDir * (h / max(-shadowDir.y, 0.15));
                world.y = shadowPlane;
                if (instanceParams.y < 0.5) world.xyz = vec3(0.0, -1000.0, 0.0);
            }
            fragWorld = world.xyz;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        in float fragEmission;

        uniform int shadowPass;
        uniform vec4 shadowColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            if (shadowPass == 1) { finalColor = shadowColor; return; }
            vec3 n = normalize(fragNormal);
            // Wrapped diffuse keeps the dark side soft, the way painted toys look.
            float wrap = clamp(dot(n, lightDir) * 0.55 + 0.45, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = fragColor.rgb * (ambient + lightColor * wrap * wrap);
            vec3 v = normalize(cameraPos - fragWorld);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            lit += fragColor.rgb * rim * 0.22 * (skyColor + lightColor * 0.5);
            vec3 c = mix(lit, fragColor.rgb * 1.1, fragEmission);
            float fog = clamp((distance(cameraPos, fragWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, fog);
            finalColor = vec4(c, fragColor.a);
        }
        """;
}
