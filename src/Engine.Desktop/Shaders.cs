namespace Tolva.Engine.Desktop;

/// <summary>The one lighting shader: ambient, one directional light's diffuse and a little specular.
/// raylib fills in the standard names (mvp, matModel, matNormal, colDiffuse, texture0).</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        void main()
        {
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // uvMode 1 (spheres): the texture wraps once around the vertical axis, row 0 at the top pole and
    // x = 0.25 facing the object's -z (toward a camera in front), so a number drawn at x = 0.25 and
    // 0.75 reads on both sides. fragLocal is in raylib's mirrored space, hence -z.
    // uvMode 2 (cylinders, raylib's from y = 0 to 2): the same ball texture as on a coin: each cap
    // shows its pole out to 45 degrees, the side the band from 45 to 135 degrees.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float specular;
        uniform int uvMode;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform int lit;
        uniform int rim;
        uniform vec3 rimCentre;
        uniform float rimRadius;
        out vec4 finalColor;
        void main()
        {
            // A sphere's own outline: the mesh is drawn a little larger than the ball, and each pixel
            // keeps the share of it that the true sphere covers, so the rim is smooth at no extra pass.
            float cover = 1.0;
            if (rim == 1)
            {
                vec3 ray = normalize(fragPosition - viewPos);
                vec3 oc = rimCentre - viewPos;
                float d = length(oc - ray * dot(oc, ray));
                cover = clamp((rimRadius - d) / max(fwidth(d), 1e-6) + 0.5, 0.0, 1.0);
                // No discard: it would keep the rasteriser from testing depth before shading.
            }
            vec2 uv = fragTexCoord;
            // Around the axis u wraps; its derivatives come from whichever of two copies of u has no
            // wrap here, so mipmaps are not blurred along the seam.
            bool wraps = false;
            float du_dx = 0.0, du_dy = 0.0;
            if (uvMode == 1 || uvMode == 2)
            {
                vec3 p = vec3(fragLocal.x, uvMode == 2 ? fragLocal.y - 1.0 : fragLocal.y, -fragLocal.z);
                float t = atan(p.x, -p.z) / 6.2831853;
                float ua = fract(0.25 + t), ub = fract(0.75 + t);
                float ax = dFdx(ua), bx = dFdx(ub), ay = dFdy(ua), by = dFdy(ub);
                du_dx = abs(ax) < abs(bx) ? ax : bx;
                du_dy = abs(ay) < abs(by) ? ay : by;
                wraps = true;
                // Near a pole a texel of u covers less of the surface (by the sine of the angle from
                // the pole); scaling its derivative by that keeps the pole's picture sharp.
                float ring = 1.0;
                if (uvMode == 1)
                {
                    p = normalize(p);
                    uv = vec2(ua, acos(clamp(p.y, -1.0, 1.0)) / 3.14159265);
                    ring = sqrt(max(0.0, 1.0 - p.y * p.y));
                }
                else if (abs(fragLocalNormal.y) > 0.5)
                {
                    float a = atan(length(p.xz), 0.5);
                    uv = vec2(ua, fragLocalNormal.y > 0.0 ? a / 3.14159265 : 1.0 - a / 3.14159265);
                    ring = sin(a);
                }
                else uv = vec2(ua, 0.25 + (1.0 - clamp(p.y, -1.0, 1.0)) * 0.25);
                du_dx *= max(ring, 0.02);
                du_dy *= max(ring, 0.02);
            }
            vec2 suv = uv * uvScale + uvOffset;
            vec4 tex;
            if (wraps) tex = textureGrad(texture0, suv, vec2(du_dx, dFdx(uv.y)) * uvScale, vec2(du_dy, dFdy(uv.y)) * uvScale);
            else tex = texture(texture0, suv);
            vec4 base = tex * colDiffuse;
            base.a *= cover;
            if (lit == 0) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Meshes built in code may wind either way: light the side that faces the viewer.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(lightDir);
            float diff = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 32.0) * specular;
            finalColor = vec4(base.rgb * (ambient + lightColor * diff) + lightColor * shine, base.a);
        }
        """;

    /// <summary>The lighting shader for one texture mapping (0 flat, 1 sphere, 2 cylinder): the mapping
    /// becomes a constant, so the compiler drops the other mappings' code, and only spheres keep the rim.</summary>
    public static string LitFragmentFor(int uvMode)
    {
        var s = LitFragment.Replace("uniform int uvMode;", "const int uvMode = " + uvMode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
        return uvMode == 1 ? s : s.Replace("uniform int rim;", "const int rim = 0;");
    }

    // Fast approximate anti-aliasing: where the luma changes across a pixel, blend along the edge's
    // direction (from the four diagonal neighbours); flat areas return the pixel itself.
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            // Unfiltered reads for the test: no filtering or level choice to pay for on every pixel.
            ivec2 p = ivec2(uv / texel);
            ivec2 hi2 = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = dot(m, toLuma);
            float nw = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi2), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi2), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi2), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi2), 0).rgb, toLuma);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (textureLod(texture0, uv + dir * (1.0 / 3.0 - 0.5), 0.0).rgb + textureLod(texture0, uv + dir * (2.0 / 3.0 - 0.5), 0.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (textureLod(texture0, uv - dir * 0.5, 0.0).rgb + textureLod(texture0, uv + dir * 0.5, 0.0).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
