namespace Engine.Rendering.Gpu;

/// <summary>GLSL 330 sources of the scene's shaders.</summary>
internal static class Shaders
{
    /// <summary>Per-vertex mesh data at locations 0 to 2, per-instance placement (the rows of
    /// the object-to-world matrix) and colours at 3 to 8. A single draw feeds the instance
    /// attributes as constants. Compiled after the same defines as the fragment part.</summary>
    public const string LitVertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec3 instRow0;
        layout(location = 4) in vec3 instRow1;
        layout(location = 5) in vec3 instRow2;
        layout(location = 6) in vec3 instRow3;
        layout(location = 7) in vec4 instColor;
        layout(location = 8) in vec4 instEmission;
        uniform mat4 viewProj;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        #if defined(TEXTURED) || defined(DISC)
        out vec2 fragUV;
        #endif
        // Colours are the same over an instance: flat, so software rasterisers skip interpolating them.
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        #if defined(DISC) && defined(CUTOUT)
        // The billboard's own right and up, to round an opaque dot into a bead.
        flat out vec3 fragRight;
        flat out vec3 fragUp;
        #endif
        void main()
        {
            vec3 p = vertexPosition;
            vec3 world = p.x * instRow0 + p.y * instRow1 + p.z * instRow2 + instRow3;
            vec3 n = vertexNormal;
            // Rows of a scaled rotation divided by their squared length give the inverse transpose.
            fragNormal = n.x * instRow0 / max(dot(instRow0, instRow0), 1e-12)
                       + n.y * instRow1 / max(dot(instRow1, instRow1), 1e-12)
                       + n.z * instRow2 / max(dot(instRow2, instRow2), 1e-12);
            fragPos = world;
        #if defined(TEXTURED) || defined(DISC)
            fragUV = vertexTexCoord * texScale;
        #endif
            fragColor = instColor;
            fragEmission = instEmission.rgb;
        #if defined(DISC) && defined(CUTOUT)
            fragRight = normalize(instRow0);
            fragUp = normalize(instRow1);
        #endif
            gl_Position = vec4(world, 1.0) * viewProj;
        }
        """;

    /// <summary>One directional light with a soft terminator, sky-and-ground ambient light, a
    /// normalised Blinn highlight, reflections of a soft studio with three light boxes (tinted
    /// for metal), faceted glints and inner colour for gems, and a rim light. The optional parts
    /// are switched by the defines of <see cref="LitFeatures"/> when the variant is compiled:
    /// software rasterisers run both sides of a branch, so a uniform switch would cost every
    /// fragment the dearest path.</summary>
    public const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        #if defined(TEXTURED) || defined(DISC)
        in vec2 fragUV;
        #endif
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        #if defined(DISC) && defined(CUTOUT)
        flat in vec3 fragRight;
        flat in vec3 fragUp;
        #endif
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        // The direction the light travels, of unit length.
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambient;
        uniform float metallic;
        uniform float smoothness;
        uniform float shininess;
        uniform float sparkle;
        uniform float rim;
        out vec4 finalColor;

        vec3 surroundings(vec3 r)
        {
            vec3 horizon = mix(skyColor, vec3(1.0), 0.45);
            vec3 c = r.y > 0.0
                ? mix(horizon, skyColor * 1.15, smoothstep(0.0, 0.7, r.y))
                : mix(horizon * 0.85, groundColor * 0.3, smoothstep(0.0, 0.3, -r.y));
            c += vec3(2.2) * smoothstep(0.88, 0.97, dot(r, normalize(vec3(-0.45, 0.7, -0.55))));
            c += vec3(1.3) * smoothstep(0.82, 0.95, dot(r, normalize(vec3(0.85, 0.3, -0.35))));
            c += vec3(0.9) * smoothstep(0.86, 0.97, dot(r, normalize(vec3(0.1, 0.25, 1.0))));
            return c;
        }

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUV);
        #endif
        #ifdef DISC
            // A round dot worked out from the texture coordinates (contact shadows, particles):
            // soft when blended, cut to its circle when opaque.
            vec2 d = fragUV * 2.0 - 1.0;
            float r2 = dot(d, d);
            #ifdef CUTOUT
            if (r2 > 1.0) discard;
            #else
            float fall = max(1.0 - r2, 0.0);
            base.a *= fall * fall;
            #endif
        #elif defined(CUTOUT)
            if (base.a < 0.5) discard;
        #endif
        #ifdef CUTOUT
            base.a = 1.0;
        #endif
        #ifdef UNLIT
            finalColor = vec4(base.rgb + fragEmission, base.a);
        #else
            vec3 V = normalize(viewPos - fragPos);
        #if defined(DISC) && defined(CUTOUT)
            // An opaque dot is shaded as the camera-facing half of a small sphere.
            vec3 N = normalize(fragRight * d.x + fragUp * d.y + V * sqrt(max(1.0 - r2, 0.0)));
        #else
            vec3 N = normalize(fragNormal);
            // Meshes wind clockwise on screen when seen from outside, the opposite of OpenGL's
            // default, so OpenGL calls the outside faces back faces.
            if (gl_FrontFacing) N = -N;
        #endif
            vec3 L = -lightDir;
            float ndl = dot(N, L);
            float wrapped = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 hemi = mix(groundColor, skyColor, N.y * 0.5 + 0.5) * ambient;
            float ndv = max(dot(N, V), 0.0);
            float edge = 1.0 - ndv;
            float edge2 = edge * edge;
            float fresnel = edge2 * edge2 * edge;
            vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
            vec3 F = f0 + (vec3(1.0) - f0) * fresnel * smoothness;

            vec3 color = base.rgb * (1.0 - 0.85 * metallic) * (lightColor * wrapped * 0.72 + hemi);
            vec3 H = normalize(L + V);
            // Schlick's rational stand-in for pow(x, n): the same lobe without a logarithm and an exponential.
            float nh = max(dot(N, H), 0.0);
            float highlight = nh / (shininess - shininess * nh + nh) * (shininess + 8.0) / 25.13 * step(0.0, ndl);
            vec3 specColor = mix(vec3(0.65 * smoothness), base.rgb * 1.2, metallic);
            color += lightColor * specColor * highlight * (0.2 + 0.8 * smoothness);
            // Matte surfaces (tables, large areas) go without the reflections: they would barely
            // show and cost most of a software rasteriser's time.
        #ifdef REFLECTIONS
            color += surroundings(reflect(-V, N)) * F * (0.2 + 0.8 * smoothness) * mix(0.45, 1.1, metallic);
        #endif
        #ifdef SPARKLE
            {
                // Facets: lean the smooth normal towards the flat one of the triangle.
                vec3 facet = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
                if (dot(facet, N) < 0.0) facet = -facet;
                vec3 Nf = normalize(mix(N, facet, 0.65));
                vec3 R = reflect(-V, Nf);
                vec3 env = surroundings(R);
                float glint = pow(max(dot(R, L), 0.0), 140.0) * 5.0;
                float facetEdge = 1.0 - max(dot(Nf, V), 0.0);
                float facetFresnel = facetEdge * facetEdge * facetEdge;
                vec3 gem = base.rgb * (0.35 * (lightColor * wrapped + hemi) + 0.55 * env)
                         + env * (0.08 + 0.5 * facetFresnel) + lightColor * glint;
                color = mix(color, gem, sparkle);
            }
        #endif
            color += skyColor * rim * edge2 * edge * 0.55;
            color += fragEmission;
            // A soft shoulder keeps bright pastels from clipping to white.
            float peak = max(max(color.r, color.g), color.b);
            if (peak > 0.7) color = mix(color, vec3(1.0) - exp(-color * 1.25) * 0.93, smoothstep(0.7, 1.4, peak));
            float alpha = clamp(base.a + fresnel * smoothness * (1.0 - base.a), 0.0, 1.0);
            finalColor = vec4(color, alpha);
        #endif
        }
        """;

    /// <summary>A vertical blend with a faint vignette, worked out at the corners of a grid over
    /// the screen and blended between them, so that each pixel costs next to nothing.</summary>
    public const string BackgroundVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform float vignette;
        out vec3 fragColor;
        void main()
        {
            vec2 uv = vertexPosition.xy * 0.5 + 0.5;
            vec3 c = mix(bottomColor, topColor, smoothstep(0.0, 1.0, uv.y));
            float d = length((uv - vec2(0.5, 0.55)) * vec2(1.0, 0.8));
            fragColor = c * (1.0 - vignette * d * d);
            // Just in front of the cleared depth: only pixels nothing else covered get shaded.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string BackgroundFragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;
}
