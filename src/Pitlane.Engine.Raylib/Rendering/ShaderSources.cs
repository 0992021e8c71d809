namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>GLSL 330 (desktop GL 3.3 core; Mesa's software renderer offers it) for the scene's shapes and their shadow pass.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instanced vertex shaders' shared part. Each instance's colour rides in the bottom row of its
    // matrix (always 0, 0, 0 for a placement), so shapes of any colours share one draw: the placement is
    // the matrix with that row cleared. The normal goes through the matrix divided by each axis's squared
    // scale: exact for rotation times axis scale, and far cheaper per vertex than inverting the matrix.
    private const string Instance = """
        vec4 instanceTint(mat4 transform)
        {
            return vec4(transform[0][3], transform[1][3], transform[2][3], 1.0);
        }
        mat4 instancePlacement(mat4 transform)
        {
            mat4 placement = transform;
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            return placement;
        }
        vec3 instanceNormal(mat4 placement, vec3 normal)
        {
            mat3 model = mat3(placement);
            vec3 scale2 = vec3(dot(model[0], model[0]), dot(model[1], model[1]), dot(model[2], model[2]));
            return model * (normal / max(scale2, vec3(1e-8)));
        }
        """;

    // One draw for many copies of a shape.
    public const string LitInstancedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragTint;
        {{Instance}}
        void main()
        {
            fragTint = instanceTint(instanceTransform);
            mat4 placement = instancePlacement(instanceTransform);
            fragNormal = instanceNormal(placement, vertexNormal);
            gl_Position = mvp * placement * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert from one directional light plus a flat ambient term.
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec4 albedo = colDiffuse * fragTint;
            vec3 lit = albedo.rgb * (ambientColor + lightColor * lambert);
            finalColor = vec4(min(lit, vec3(1.0)), albedo.a);
        }
        """;

    // ---- real shadows: the depth pass and the lit shaders that read its map --------------------

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthInstancedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        {{Instance}}
        void main()
        {
            gl_Position = mvp * instancePlacement(instanceTransform) * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string LitShadowedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec3 fragNormal;
        out vec4 fragTint;
        out vec3 fragShadow;
        void main()
        {
            fragTint = vec4(1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            vec4 light = lightViewProjection * matModel * vec4(vertexPosition, 1.0);
            fragShadow = light.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitShadowedInstancedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        out vec3 fragNormal;
        out vec4 fragTint;
        out vec3 fragShadow;
        {{Instance}}
        void main()
        {
            fragTint = instanceTint(instanceTransform);
            mat4 placement = instancePlacement(instanceTransform);
            fragNormal = instanceNormal(placement, vertexNormal);
            vec4 world = placement * vec4(vertexPosition, 1.0);
            vec4 light = lightViewProjection * world;
            fragShadow = light.xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    // Lambert with the direct light scaled by how much of a 3×3 patch of the map around this point
    // sees the light (percentage-closer filtering), so shadow edges come out soft. Outside the map
    // everything is lit.
    public const string LitShadowedFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;
        in vec3 fragShadow;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;
        float sunlight(float facing)
        {
            if (fragShadow.z >= 1.0 || any(lessThan(fragShadow.xy, vec2(0.0))) || any(greaterThan(fragShadow.xy, vec2(1.0)))) return 1.0;
            float bias = 0.0004 + 0.0012 * (1.0 - facing);
            float seen = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                float nearest = texture(shadowMap, fragShadow.xy + vec2(x, y) * shadowTexel * 1.5).r;
                seen += fragShadow.z - bias > nearest ? 0.0 : 1.0;
            }
            return seen / 9.0;
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            float sun = lambert > 0.0 ? sunlight(lambert) : 0.0;
            vec4 albedo = colDiffuse * fragTint;
            vec3 lit = albedo.rgb * (ambientColor + lightColor * lambert * sun);
            finalColor = vec4(min(lit, vec3(1.0)), albedo.a);
        }
        """;
}
