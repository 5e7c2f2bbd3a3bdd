namespace ZombieSiege.Desktop;

/// <summary>The lit shader: ambient and sun, contact shade at the ground, up to four point lights, linear fog, vertex colours.</summary>
internal static class LitShader
{
    /// <param name="shadow">Reads the sun's shadow map (see <see cref="ShadowMap"/>).</param>
    public static string VertexFor(bool instanced, bool shadow) =>
        "#version 330\n" + (shadow ? "#define SHADOW 1\n" : "") + (instanced ? InstancedVertex : Vertex);

    private const string ShadowVertex = """
        #ifdef SHADOW
        uniform mat4 shadowMat;
        out vec3 fragShadow;
        #endif
        """;

    // Looked up a little off the face, along its normal: a face never shades itself.
    private const string ShadowLookup = """
        #ifdef SHADOW
            fragShadow = (shadowMat * vec4(fragPos + normalize(fragNormal) * 0.05, 1.0)).xyz;
        #endif
        """;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + "\n" + ShadowVertex + "\n" + """
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """ + "\n" + ShadowLookup + "\n" + """
        }
        """;

    /// <summary>The same for many copies in one draw: each instance matrix brings its colour in its bottom row.</summary>
    private const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // One fixed place for every instanced program: raylib leaves it switched on in the mesh, and a
        // place another program reads as a colour or normal would feed it stale copies.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + "\n" + ShadowVertex + "\n" + """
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
            fragColor = vec4(vertexColor.rgb * tint.rgb, vertexColor.a);
            gl_Position = mvp * vec4(fragPos, 1.0);
        """ + "\n" + ShadowLookup + "\n" + """
        }
        """;

    /// <summary>The frame's light, fog and grade, as <see cref="LitProgram"/> sets them.</summary>
    private const string FrameUniforms = """
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 lightPos[4];
        uniform vec4 lightColor[4];
        uniform int lightCount;
        uniform vec3 fogColor;
        uniform vec2 fog;
        uniform vec3 lift;
        uniform float gammaCurve;
        """;

    /// <summary>
    /// The far crowd's pair: vertices come placed, and each is lit where it stands (sun, its shadow,
    /// the band of shade by the ground, lamps, fog, grade), so a pixel only takes its colour. A figure
    /// a few pixels tall shows no difference, and a software renderer is spared most of the pixel work.
    /// </summary>
    public static string CrowdVertex(bool shadow) => "#version 330\n" + (shadow ? "#define SHADOW 1\n" : "") + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """ + "\n" + FrameUniforms + "\n" + """
        #ifdef SHADOW
        uniform mat4 shadowMat;
        uniform sampler2DShadow shadowMap;
        #endif
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 toEye = viewPos - p;
            vec3 n = normalize(vertexNormal);
            if (dot(n, toEye) < 0.0) n = -n;
            float sun = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOW
            vec3 s = (shadowMat * vec4(p + n * 0.05, 1.0)).xyz;
            vec2 rim = abs(s.xy - 0.5);
            sun *= mix(texture(shadowMap, vec3(s.xy, min(s.z, 1.0))), 1.0, smoothstep(0.42, 0.5, max(rim.x, rim.y)));
        #endif
            vec3 light = ambient + sunColor * sun;
            light *= 1.0 - (0.5 - 0.5 * smoothstep(0.0, 0.35, p.y)) * step(abs(n.y), 0.7) * step(-0.05, p.y);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = lightPos[i].xyz - p;
                float d2 = dot(l, l);
                float att = max(1.0 - d2 * lightPos[i].w, 0.0);
                light += lightColor[i].rgb * (att * att * att * max(dot(n, l), 0.0) * inversesqrt(d2 + 1e-6));
            }
            vec3 c = vertexColor.rgb * light + lift;
            c = clamp(mix(c, fogColor, clamp(length(toEye) * fog.x + fog.y, 0.0, 1.0)), 0.0, 1.0);
            fragColor = vec4(c + gammaCurve * c * (1.0 - c), vertexColor.a);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string CrowdFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The fragment stage for one kind of draw. A software renderer runs every branch of a shader
    /// for every pixel, so each surface's pattern is a program of its own rather than an if.
    /// </summary>
    /// <param name="surface">The pattern built in (0: the colour alone).</param>
    /// <param name="unlit">Colour only: no light, fog or grade.</param>
    /// <param name="lamps">Adds the point lights (off for what no lamp reaches: their cost is paid per pixel whether they light it or not).</param>
    public static string Fragment(int surface, bool unlit, bool shadow = false, bool lamps = true) =>
        "#version 330\n" + (lamps ? "" : "#define NO_LAMPS 1\n") + (unlit ? "#define UNLIT 1\n" : "") + (shadow && !unlit ? "#define SHADOW 1\n" : "") + "#define SURFACE " + surface.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"
        + FragmentBody + "\n" + FragmentMain;

    private const string FragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        """ + "\n" + FrameUniforms + "\n" + """
        out vec4 finalColor;

        uniform sampler2D texture0;
        #ifdef SHADOW
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform sampler2D cornerMap;
        uniform vec4 cornerRect;
        #endif

        float hash(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))); }
        // How much of a pattern of that period (metres) to keep when a pixel covers px metres (given as
        // 0.5 / px, worked out once: a division costs a software renderer several products): a pattern
        // finer than about two pixels fades to its average rather than shimmering.
        float keep(float period, float halfPerPx) { return clamp(period * halfPerPx - 1.0, 0.0, 1.0); }

        #if SURFACE > 0
        // The surface's pattern over the colour, at world scale (uv in metres on the face's plane),
        // read from the noise tile: r stains, g blotches, b grain, a cracks (0 on a crack).
        vec3 paint(vec3 c, vec2 uv, float px)
        {
            float hp = 0.5 / px;
            vec4 big = texture(texture0, uv * 0.23);
            // Fine grain is arithmetic (a texture read costs a software renderer far more).
            vec2 cell = floor(uv * 64.0);
            float speck = (hash(cell) - 0.5) * keep(0.016, hp);
            float stain = big.r, blot = big.g, grain = big.b - 0.5;
            // A finer layer (5 mm cells) multiplied over every pattern: close up it keeps a flat face
            // from looking flat; it fades out before its cells crowd under a pixel. Arithmetic, as a
            // second texture read cost a software renderer more than the rest of the pattern.
            c *= 1.0 + 0.3 * (hash(floor(uv * 200.0) + 17.0) - 0.5) * keep(0.005, hp);
        #if SURFACE == 1 // asphalt: speckle, patches, cracks
            c *= 0.8 + 0.35 * stain + 0.3 * grain + 0.25 * speck + 0.5 * (blot - 0.5);
            c *= mix(0.45, 1.0, max(smoothstep(0.0, 0.25, big.a), step(0.45, blot)));
        #elif SURFACE == 2 // brick courses with mortar
            vec2 b = vec2(uv.x * 3.4 + 0.5 * floor(uv.y * 10.0), uv.y * 10.0);
            vec2 f = fract(b);
            float h = hash(floor(b));
            float k = keep(0.1, hp);
            c *= mix(vec3(1.0), vec3(0.85 + 0.3 * h, 0.8 + 0.25 * h, 0.78 + 0.2 * h), k) * (0.85 + 0.25 * grain + 0.25 * stain + 0.35 * (blot - 0.5));
            float mortar = clamp(step(f.x, 0.05) + step(f.y, 0.12), 0.0, 1.0);
            c = mix(c, vec3(0.52, 0.5, 0.46) * (0.8 + 0.3 * stain), mortar * k);
        #elif SURFACE == 3 || SURFACE == 4 // plaster and concrete: stains, damp and moss
            c *= 0.75 + 0.4 * stain + 0.2 * grain + 0.1 * speck + 0.3 * (blot - 0.5);
            c = mix(c, c * vec3(0.8, 0.92, 0.66), 0.7 * smoothstep(0.62, 0.8, blot));
        #if SURFACE == 4
            c *= 1.0 - 0.35 * keep(0.05, hp) * (step(0.975, fract(uv.x * 0.5)) + step(0.975, fract(uv.y * 0.5)));
        #endif
            c *= mix(0.6, 1.0, max(smoothstep(0.0, 0.15, big.a), step(0.3, stain)));
        #elif SURFACE == 5 // planks with grain
            float plank = floor(uv.y * 5.0);
            float g = fract(uv.x * 0.7 + blot * 2.0 + plank * 0.37);
            c *= (0.85 + 0.25 * hash(vec2(plank, 3.0))) * (0.75 + 0.45 * g + 0.15 * grain);
            c *= 1.0 - 0.45 * keep(0.2, hp) * step(0.93, fract(uv.y * 5.0));
        #elif SURFACE == 6 // corrugated metal with rust
            c *= 0.88 + 0.15 * sin(uv.x * 52.0) * keep(0.12, hp) + 0.15 * grain;
            c = mix(c, vec3(0.42, 0.2, 0.09) * (0.7 + 0.6 * blot), smoothstep(0.55, 0.75, stain));
        #elif SURFACE == 7 // grass: clumps of two greens, dry patches
            c *= mix(vec3(0.7, 0.85, 0.55), vec3(1.15, 1.1, 0.75), blot) * (0.8 + 0.45 * grain + 0.3 * speck);
            c = mix(c, c * vec3(1.25, 1.05, 0.6), smoothstep(0.6, 0.85, stain));
            // Bare, shaded gaps between the tufts.
            c *= mix(0.72, 1.0, smoothstep(0.0, 0.25, big.a));
        #elif SURFACE == 8 // dirt with pebbles
            c *= 0.65 + 0.55 * blot + 0.3 * grain;
            // Dried mud splits along the crack cells.
            c *= mix(0.7, 1.0, smoothstep(0.0, 0.2, big.a));
            c *= 1.0 + 0.5 * step(0.35, speck) * keep(0.02, hp);
        #elif SURFACE == 9 // tiles and grout
            vec2 t = uv * 3.3;
            vec2 f = fract(t);
            float h = hash(floor(t));
            float k = keep(0.3, hp);
            c *= (0.9 + 0.18 * h * k) * (0.88 + 0.25 * stain + 0.1 * grain);
            c = mix(c, c * 0.55, k * clamp(step(f.x, 0.04) + step(f.y, 0.04), 0.0, 1.0));
        #elif SURFACE == 10 // car paint: grime and scratches
            c *= 0.85 + 0.25 * stain + 0.1 * grain;
            c = mix(c, vec3(0.28, 0.24, 0.2), 0.55 * smoothstep(0.6, 0.85, blot));
        #elif SURFACE == 11 // skin: blotches, veins, dried blood
            c *= 0.8 + 0.35 * blot + 0.15 * grain;
            c = mix(c, vec3(0.28, 0.04, 0.03), smoothstep(0.66, 0.82, big.b));
        #elif SURFACE == 12 // cloth: weave, tears, blood
            c *= 0.8 + 0.3 * speck * keep(0.01, hp) + 0.3 * stain;
            c *= 1.0 - 0.6 * smoothstep(0.7, 0.8, blot);
            c = mix(c, vec3(0.25, 0.03, 0.03), smoothstep(0.7, 0.85, big.g));
        #elif SURFACE == 13 // road paint, worn through to the tar in patches and along the cracks
            float wear = smoothstep(0.12, 0.32, blot + 0.35 * (stain - 0.5)) * smoothstep(0.0, 0.2, big.a);
            vec3 tar = vec3(0.23, 0.23, 0.24) * (0.8 + 0.35 * stain + 0.3 * grain + 0.25 * speck);
            c = mix(tar, c * (0.85 + 0.2 * grain + 0.15 * speck), wear);
        #elif SURFACE == 14 // sackcloth and tent canvas: weave and grime, none of a figure's blood
            c *= 0.8 + 0.3 * speck * keep(0.01, hp) + 0.3 * stain;
            c *= 1.0 - 0.25 * smoothstep(0.7, 0.85, blot);
        #endif
        #if SURFACE != 2 && SURFACE < 9 || SURFACE >= 13
            // Light on the relief: the slope of the cracks and blotches across the screen, lit from
            // above left, reads as bumps on a flat face without a normal map or another read.
            float relief = big.a + 0.3 * blot;
            c *= 1.0 + clamp((dFdx(relief) - dFdy(relief)) * 0.032 * hp, -0.12, 0.12) * keep(0.1, hp);
        #endif
            return c;
        }
        #endif
        """;

    private const string FragmentMain = """
        void main()
        {
            vec4 base = fragColor * colDiffuse;
        #ifdef UNLIT
            finalColor = base;
        #else
            vec3 toEye = viewPos - fragPos;
            vec3 n = normalize(fragNormal);
            // Two-sided: the side facing the eye is lit.
            if (dot(n, toEye) < 0.0) n = -n;
        #if SURFACE > 0
            // Planar by the face's main axis: floors use x-z, walls the wall's own plane.
            vec3 an = abs(n);
            vec2 uv = an.y > 0.7 ? fragPos.xz : (an.x > an.z ? fragPos.zy : fragPos.xy);
            vec2 w = fwidth(uv);
            // Farther off, fog and distance flatten the pattern anyway.
            base.rgb = mix(paint(base.rgb, uv, max(max(w.x, w.y), 1e-4)), base.rgb, step(1600.0, dot(toEye, toEye)));
        #endif
            // Light colours come graded (exposure and gain folded in), the fog colour too: what is left
            // of the grade is the lift and the gamma curve.
            float sun = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOW
            // One filtered read compares four texels (soft edges); toward the square's rim the shadows fade out.
            vec2 rim = abs(fragShadow.xy - 0.5);
            sun *= mix(texture(shadowMap, vec3(fragShadow.xy, min(fragShadow.z, 1.0))), 1.0, smoothstep(0.42, 0.5, max(rim.x, rim.y)));
        #endif
            vec3 light = ambient + sunColor * sun;
            // Contact shade: upright faces darken in a band just above the ground they stand on.
            light *= 1.0 - (0.5 - 0.5 * smoothstep(0.0, 0.35, fragPos.y)) * step(abs(n.y), 0.7) * step(-0.05, fragPos.y);
        #if defined(SHADOW) && SURFACE != 11 && SURFACE != 12
            // Corner shade (not on figures, which walk in and out of corners), read a little in front
            // of the face: an upright face's own wall shuts in about half its view, so only what
            // closes in beyond that (a corner) darkens it.
            float shut = texture(cornerMap, (fragPos.xz + n.xz * 0.18 - cornerRect.xy) * cornerRect.z).r * cornerRect.w;
            float level = step(0.7, abs(n.y));
            float occ = mix(max(shut - 0.45, 0.0) * 1.8, shut, level);
            float fade = mix(1.0 - 0.6 * smoothstep(0.0, 2.5, fragPos.y), 1.0 - smoothstep(0.05, 0.25, fragPos.y), level);
            light *= 1.0 - 0.55 * occ * fade;
        #endif
        #ifndef NO_LAMPS
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                // Falloff from the squared distance (w: 1 / range²), cubed to stay close to a squared linear one.
                vec3 l = lightPos[i].xyz - fragPos;
                float d2 = dot(l, l);
                float att = max(1.0 - d2 * lightPos[i].w, 0.0);
                light += lightColor[i].rgb * (att * att * att * max(dot(n, l), 0.0) * inversesqrt(d2 + 1e-6));
            }
        #endif
            vec3 c = base.rgb * light + lift;
            c = clamp(mix(c, fogColor, clamp(length(toEye) * fog.x + fog.y, 0.0, 1.0)), 0.0, 1.0);
            // Gamma as a cheap curve through 0 and 1 (a power per pixel costs a software renderer dearly).
            finalColor = vec4(c + gammaCurve * c * (1.0 - c), base.a);
        #endif
        }
        """;
}
