/*
 * GLSL source text in vertex and fragment pairs for lit meshes, particles, the sky and depth-only
 * drawing. Each pair meets through its out and in variables, whose names, types and flat
 * qualifiers have to agree, and C# code reaches the uniforms by name, so a rename has to be made
 * on both sides. The strings are compiled at run time, so a mistake in them passes the C# build
 * and surfaces only when ShaderProgram loads them. Lit, particle and depth vertices go through the
 * same bendWorld, which keeps surfaces, effects and shadows aligned on a curved world; lit and
 * particle fragments share one linear fog formula for the same reason.
 */
namespace Engine.Rendering;

/// <summary>
/// The GLSL of the engine's shaders. Every world shader bends its vertices with <see cref="CurvedWorld.Glsl"/>;
/// raylib fills matModel, matView, matProjection, matNormal and texture0, the renderer sets the u_ uniforms.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// GLSL wants the version directive ahead of all other code, so this comes first in every
    /// concatenation, before CurvedWorld.Glsl too. The newline ends the directive; without it the
    /// next line of source would run into it.
    /// </summary>
    private const string Header = "#version 330\n";

    /// <summary>
    /// The blank line opening the literal puts a line break between CurvedWorld.Glsl and the first
    /// declaration. Adding 0.5 rounds the interpolation-free slot number, so 2.9999 picks slot 3,
    /// and the clamp turns 9 into 7; the limit of 8 lives in three array sizes and that clamp, to
    /// be changed together. A slotted draw takes colour, emission and surface from the arrays and
    /// ignores u_color, u_emission and the first two flags. Only positions bend: normals stay those
    /// of the unbent mesh. With u_uvTransform (0.1, 0, 2, 2), the coordinate (1, 0.5) becomes (2.1,
    /// 1).
    /// </summary>
    public static readonly string LitVertex = Header + CurvedWorld.Glsl +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;      // x: the material slot of a mesh whose slots are drawn as one
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform mat4 u_lightVP;
        uniform vec4 u_uvTransform;
        uniform float u_bend;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec2 u_surface;       // metallic, glossiness
        uniform vec4 u_flags;         // vertex colours, unlit, receives shadow, fog
        // One draw for many slots: each slot's colour, emission and surface (metallic, glossiness, unlit, vertex colours).
        uniform float u_slotted;
        uniform vec4 u_slotColor[8];
        uniform vec3 u_slotEmission[8];
        uniform vec4 u_slotSurface[8];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        flat out vec3 fragEmission;
        flat out vec3 fragSurface;    // metallic, glossiness, unlit
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 bent = u_bend > 0.5 ? bendWorld(world) : world;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = bent;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * u_uvTransform.zw + u_uvTransform.xy;
            if (u_slotted > 0.5)
            {
                int slot = clamp(int(vertexTexCoord2.x + 0.5), 0, 7);
                vec4 surface = u_slotSurface[slot];
                fragColor = surface.w > 0.5 ? u_slotColor[slot] * vertexColor : u_slotColor[slot];
                fragEmission = u_slotEmission[slot];
                fragSurface = surface.xyz;
            }
            else
            {
                fragColor = u_flags.x > 0.5 ? u_color * vertexColor : u_color;
                fragEmission = u_emission;
                fragSurface = vec3(u_surface, u_flags.y);
            }
            // A small push along the normal keeps lit faces clear of their own shadow.
            fragLightPos = u_lightVP * vec4(bent + n * 0.04, 1.0);
            gl_Position = matProjection * matView * vec4(bent, 1.0);
        }
        """;

    /// <summary>
    /// Shadow scales only the sun's diffuse and highlight; ambient, reflection, lamps and emission
    /// stay. At strength 0.65 a fully covered point keeps 0.35 of the sun, and the border fade ends
    /// a twelfth of the map's width inside its edge. Lamp light falls with the square of 1 −
    /// d²/range²: at half range, 0.75² = 0.5625. u_lampCount must not pass 4, the arrays' size, and
    /// a lamp's edge cosine must lie below its core cosine, as smoothstep is undefined otherwise.
    /// Fog comes last and covers unlit surfaces too: from 60 to 300, a point 180 away is half
    /// fogged. Alpha is left alone.
    /// </summary>
    public const string LitFragment = Header +
        """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        flat in vec3 fragEmission;
        flat in vec3 fragSurface;     // metallic, glossiness, unlit
        uniform sampler2D texture0;
        uniform sampler2DShadow u_shadowMap;
        uniform vec4 u_flags;         // vertex colours, unlit, receives shadow, fog
        uniform vec3 u_sunDir;        // towards the sun
        uniform vec3 u_sunColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec3 u_skyTop;
        uniform vec3 u_skyHorizon;
        uniform vec3 u_viewPos;
        uniform vec3 u_fogColor;
        uniform vec2 u_fogRange;
        uniform vec4 u_shadowParams;  // texel size (unused by the one lookup), strength, enabled, 1 / depth range in metres
        // Spot and point lamps: position and range, direction and cos of the cone's edge, colour and cos of its core.
        uniform vec4 u_lampPos[4];
        uniform vec4 u_lampDir[4];
        uniform vec4 u_lampColor[4];
        uniform int u_lampCount;
        out vec4 finalColor;

        float sunVisibility(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The bias is in metres (10 cm facing the sun, 38 cm at grazing light) over the map's depth range.
            float bias = (0.096 + 0.288 * (1.0 - clamp(dot(n, u_sunDir), 0.0, 1.0))) * u_shadowParams.w;
            // One depth-compared, linearly filtered lookup: the hardware weighs the four nearest texels' answers.
            // The level is given: this runs only for lit faces, where implicit derivatives are undefined.
            float lit = textureLod(u_shadowMap, vec3(p.xy, p.z - bias), 0.0);
            // Fade the shadow out towards the border of the map instead of cutting it off.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0 - u_shadowParams.y, 1.0, lit), fade);
        }

        // What the lamps add: diffuse and a highlight, fading smoothly to nothing at each lamp's range and cone edge.
        vec3 lamps(vec3 n, vec3 v, vec3 diffuse, vec3 specularColour, float shininess, float gloss)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < u_lampCount; i++)
            {
                vec3 toLamp = u_lampPos[i].xyz - fragPosition;
                float d = length(toLamp);
                float range = u_lampPos[i].w;
                if (d >= range) continue;
                vec3 l = toLamp / max(d, 0.0001);
                float fall = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
                float cone = smoothstep(u_lampDir[i].w, u_lampColor[i].w, dot(-l, u_lampDir[i].xyz));
                float ndl = max(dot(n, l), 0.0);
                float specular = pow(max(dot(n, normalize(l + v)), 0.0), shininess) * (shininess + 8.0) / 64.0 * gloss;
                sum += (diffuse * ndl + specularColour * specular * ndl) * u_lampColor[i].rgb * fall * fall * cone;
            }
            return sum;
        }

        void main()
        {
            // fragColor is the material's colour, times the vertex colour where the material uses it.
            vec4 base = fragColor * texture(texture0, fragTexCoord);
            vec3 colour;
            if (fragSurface.z > 0.5)
            {
                colour = base.rgb + fragEmission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(u_viewPos - fragPosition);
                float metallic = clamp(fragSurface.x, 0.0, 1.0);
                float gloss = clamp(fragSurface.y, 0.0, 1.0);
                float ndl = max(dot(n, u_sunDir), 0.0);
                float shadow = (u_flags.z > 0.5 && u_shadowParams.z > 0.5 && ndl > 0.0) ? sunVisibility(n) : 1.0;
                vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
                vec3 diffuse = base.rgb * (1.0 - metallic * 0.75);
                vec3 specularColour = mix(vec3(0.04), base.rgb, metallic);
                vec3 h = normalize(u_sunDir + v);
                float shininess = exp2(gloss * 10.0 + 1.0);
                float specular = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 64.0 * gloss;
                // The sky mirrored in glossy paint: the reflection vector picks between horizon and zenith.
                vec3 r = reflect(-v, n);
                vec3 environment = mix(u_ambientGround * 1.4, mix(u_skyHorizon, u_skyTop, clamp(r.y * 1.5, 0.0, 1.0)), smoothstep(-0.15, 0.05, r.y));
                float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0);
                float reflection = gloss * gloss * mix(fresnel * 0.8 + 0.04, 0.85, metallic);
                colour = diffuse * (ambient + u_sunColor * ndl * shadow)
                       + specularColour * u_sunColor * specular * ndl * shadow
                       + environment * mix(vec3(1.0), base.rgb, metallic) * reflection
                       + lamps(n, v, diffuse, specularColour, shininess, gloss)
                       + fragEmission;
            }
            if (u_flags.w > 0.5)
            {
                float d = length(u_viewPos - fragPosition);
                float f = clamp((d - u_fogRange.x) / max(u_fogRange.y - u_fogRange.x, 0.001), 0.0, 1.0);
                colour = mix(colour, u_fogColor, f);
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// There is no model matrix here, so vertices must arrive in world space. The bend has no
    /// u_bend switch either: it is applied to each vertex, and only the curvature decides how far
    /// it moves. The bent position is passed on so that fog is measured from where the particle is
    /// drawn, as it is for lit meshes.
    /// </summary>
    public static readonly string ParticleVertex = Header + CurvedWorld.Glsl +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            vec3 bent = bendWorld(vertexPosition);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = bent;
            gl_Position = matProjection * matView * vec4(bent, 1.0);
        }
        """;

    /// <summary>
    /// No texture is sampled: opacity comes from r, the distance from the quad's middle, which is 0
    /// at (0.5, 0.5), 1 halfway along a side and about 1.41 in a corner. Coordinates therefore have
    /// to span 0 to 1 over each particle. Fog both tints and thins: at f = 0.5 alpha is multiplied
    /// by 0.65, at full fog by 0.3. Setting u_fogOn to 0 turns off both, and the 0.001 floor avoids
    /// dividing by zero when fog starts and ends at the same distance.
    /// </summary>
    public const string ParticleFragment = Header +
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 u_viewPos;
        uniform vec3 u_fogColor;
        uniform vec2 u_fogRange;
        uniform float u_fogOn;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float a = smoothstep(1.0, 0.15, r);
            vec3 colour = fragColor.rgb;
            float d = length(u_viewPos - fragPosition);
            float f = u_fogOn * clamp((d - u_fogRange.x) / max(u_fogRange.y - u_fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, u_fogColor, f), fragColor.a * a * (1.0 - f * 0.7));
        }
        """;

    /// <summary>
    /// Taking w as z makes the depth exactly 1 after the perspective divide, so the depth test has
    /// to accept equal values or a buffer cleared to 1 would reject the whole sky. The direction is
    /// the untransformed vertex position: moving or scaling the mesh through matModel leaves the
    /// colours as they are, and the mesh must surround its own origin.
    /// </summary>
    public const string SkyVertex = Header +
        """
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition;
            // Pinned to the far plane: drawn after the solid pass, the depth test leaves only the visible sky to shade.
            gl_Position = (matProjection * matView * (matModel * vec4(vertexPosition, 1.0))).xyww;
        }
        """;

    /// <summary>
    /// Both gradients start from u_skyHorizon at d.y = 0, so they join without a seam. Upwards, the
    /// 0.6 power leaves the horizon colour quickly: at d.y = 0.5 the mix is already about 0.66
    /// zenith. Downwards, the factor 4 reaches the full ground colour at d.y = −0.25, roughly 14°
    /// below the horizon. The test on s also keeps negative bases out of pow, where GLSL leaves the
    /// result undefined. Looking straight at the sun adds 3.33 times its colour.
    /// </summary>
    public const string SkyFragment = Header +
        """
        in vec3 fragDirection;
        uniform vec3 u_skyTop;
        uniform vec3 u_skyHorizon;
        uniform vec3 u_skyGround;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 colour = d.y >= 0.0
                ? mix(u_skyHorizon, u_skyTop, pow(clamp(d.y, 0.0, 1.0), 0.6))
                : mix(u_skyHorizon, u_skyGround, pow(clamp(-d.y * 4.0, 0.0, 1.0), 0.7));
            // The sun's disc and glow add less than a thousandth of a level beyond 72° from the sun: most of the dome
            // skips the three powers.
            float s = dot(d, u_sunDir);
            if (s > 0.3) colour += u_sunColor * (pow(s, 900.0) * 3.0 + pow(s, 40.0) * 0.25 + pow(s, 6.0) * 0.08);
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>
    /// World position and bend are computed just as in LitVertex; change them together, or casters
    /// land in the shadow map away from where lit surfaces look them up. For the same reason the
    /// view and projection used to fill the map must multiply to the u_lightVP given to the lit
    /// shader. The 0.04 push along the normal belongs to the lookup alone.
    /// </summary>
    public static readonly string DepthVertex = Header + CurvedWorld.Glsl +
        """

        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float u_bend;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 bent = u_bend > 0.5 ? bendWorld(world) : world;
            gl_Position = matProjection * matView * vec4(bent, 1.0);
        }
        """;

    /// <summary>
    /// The rasteriser writes the depth, so the colour is a constant. With no texture read and no
    /// discard, a triangle leaves its whole shape in the depth buffer, even where its material's
    /// texture is transparent.
    /// </summary>
    public const string DepthFragment = Header +
        """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
