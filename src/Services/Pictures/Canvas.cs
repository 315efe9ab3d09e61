/*
 * Paints shapes straight into the pixels of an Image it creates, later shapes covering earlier
 * ones. Circle, RoundedBox, Polygon and Fill each describe themselves as a signed distance
 * function, negative inside, which Shape samples at each pixel and turns into a coverage for Put
 * to blend. Gradient skips distances and calls Put itself.
 */
namespace Services.Pictures;

/// <summary>Draws flat shapes with soft (anti-aliased) edges into a picture, for the avatars and the ad pictures.</summary>
public sealed class Canvas(int width, int height)
{
    public Rgba Image { get; } = new(width, height);
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>
    /// A constant distance of -1 gives full cover everywhere, so the old colours vanish.
    /// </summary>
    public void Fill(uint rgb) => Shape((_, _) => -1, rgb);

    /// <summary>A vertical gradient from the top colour to the bottom one.</summary>
    public void Gradient(uint top, uint bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // A single row has no span to divide by, so it takes the top colour.
            double t = Height == 1 ? 0 : (double)y / (Height - 1);
            uint colour = Mix(top, bottom, t);
            for (int x = 0; x < Width; x++) Put(x, y, colour, 1);
        }
    }

    public void Circle(double cx, double cy, double radius, uint rgb) =>
        Shape((x, y) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius, rgb);

    public void RoundedBox(double left, double top, double right, double bottom, double radius, uint rgb)
    {
        // hx and hy are the half sizes of an inner box shrunk by the radius; the distance to that
        // box less the radius rounds the corners. For a box from 0 to 10 with radius 2, hx is 3,
        // and the point (10, 5) gives qx 2 and distance 0: on the edge.
        double cx = (left + right) / 2, cy = (top + bottom) / 2, hx = (right - left) / 2 - radius, hy = (bottom - top) / 2 - radius;
        Shape((x, y) =>
        {
            double qx = Math.Abs(x - cx) - hx, qy = Math.Abs(y - cy) - hy;
            return Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - radius;
        }, rgb);
    }

    /// <summary>A convex polygon, corners in order.</summary>
    public void Polygon(ReadOnlySpan<(double X, double Y)> corners, uint rgb)
    {
        // A lambda cannot capture a span, hence the array.
        var points = corners.ToArray();
        Shape((x, y) =>
        {
            // The largest edge distance decides, so a point is inside only when it is inside all
            // edges; this is why the shape must be convex. Neighbouring corners must differ, as
            // the edge length is a divisor.
            double worst = double.MinValue;
            for (int i = 0; i < points.Length; i++)
            {
                var (ax, ay) = points[i];
                var (bx, by) = points[(i + 1) % points.Length];
                double ex = bx - ax, ey = by - ay, length = Math.Sqrt(ex * ex + ey * ey);
                // Signed distance to the edge's line: positive outside for corners given clockwise on screen.
                worst = Math.Max(worst, ((x - ax) * ey - (y - ay) * ex) / length);
            }
            return worst;
        }, rgb);
    }

    /// <summary>Paints where the distance function is below zero, with a one-pixel soft rim.</summary>
    private void Shape(Func<double, double, double> distance, uint rgb)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            double d = distance(x + 0.5, y + 0.5);
            // Distance -0.5 or less covers fully, 0 covers half and 0.5 or more not at all.
            double cover = Math.Clamp(0.5 - d, 0, 1);
            if (cover > 0) Put(x, y, rgb, cover);
        }
    }

    private void Put(int x, int y, uint rgb, double cover)
    {
        int at = (y * Width + x) * 4;
        var p = Image.Pixels;
        p[at] = Blend(p[at], (int)((rgb >> 16) & 0xFF), cover);
        p[at + 1] = Blend(p[at + 1], (int)((rgb >> 8) & 0xFF), cover);
        p[at + 2] = Blend(p[at + 2], (int)(rgb & 0xFF), cover);
        // A touched pixel becomes fully opaque even at partial cover; cover mixes only the
        // colours.
        p[at + 3] = 255;
    }

    private static byte Blend(int from, int to, double cover) => (byte)Math.Round(from + (to - from) * cover);

    /// <summary>
    /// Blends each 8-bit channel apart; t must lie in 0 to 1, since Blend casts to a byte without
    /// clamping.
    /// </summary>
    public static uint Mix(uint a, uint b, double t)
    {
        uint Channel(int shift) => Blend((int)((a >> shift) & 0xFF), (int)((b >> shift) & 0xFF), t);
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }
}
