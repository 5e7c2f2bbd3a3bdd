namespace ZombieSiege.Desktop;

/// <summary>The lit shader: ambient and sun, up to four point lights, linear fog, vertex colours.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same for many copies in one draw: each instance matrix brings its colour in its bottom row.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragPos = vec3(m * vec4(vertexPosition, 1.0));
            // The cofactors turn normals as the inverse transpose does, up to a scale the fragment
            // stage normalises away, for a fraction of an inverse's cost per vertex.
            mat3 a = mat3(m);
            fragNormal = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1])) * vertexNormal;
            fragColor = vertexColor * tint;
            gl_Position = mvp * vec4(fragPos, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 lightPos[4];
        uniform vec4 lightColor[4];
        uniform int lightCount;
        uniform vec3 fogColor;
        uniform vec2 fog;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 toEye = viewPos - fragPos;
            vec3 n = normalize(fragNormal);
            // Two-sided: the side facing the eye is lit.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = lightPos[i].xyz - fragPos;
                float dist = length(l);
                float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                light += lightColor[i].rgb * att * att * max(dot(n, l / max(dist, 0.0001)), 0.0);
            }
            vec3 c = base.rgb * light;
            if (fog.y > 0.0)
            {
                float f = clamp((length(toEye) - fog.x) / (fog.y - fog.x), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
