/*
 * Crops and scales a picture into a new one, leaving the source as it is. Fit maps each target
 * pixel back to a place in the source, then AreaAverage shrinks or Bilinear enlarges. Both sum
 * colours weighted by alpha, so transparent pixels do not tint their neighbours, and Store divides
 * that weight out again.
 */
namespace Services.Pictures;

/// <summary>Fits a picture to a size: crops it to the target's shape about its centre, then scales it.</summary>
public static class Resampler
{
    public static Rgba Fit(Rgba source, int width, int height)
    {
        // The largest centred crop of the target's shape.
        double aspect = (double)width / height;
        double cropW = source.Width, cropH = source.Height;
        // Only the side that is too long is cut: 400×200 to 100×100 crops to 200×200 with left
        // 100, and both scales become 2.
        if (cropW / cropH > aspect) cropW = cropH * aspect; else cropH = cropW / aspect;
        double left = (source.Width - cropW) / 2, top = (source.Height - cropH) / 2;
        double sx = cropW / width, sy = cropH / height;
        var target = new Rgba(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int at = (y * width + x) * 4;
            if (sx > 1 || sy > 1) AreaAverage(source, left + x * sx, top + y * sy, sx, sy, target.Pixels, at);
            else Bilinear(source, left + (x + 0.5) * sx - 0.5, top + (y + 0.5) * sy - 0.5, target.Pixels, at);
        }
        return target;
    }

    /// <summary>The mean of the source pixels under the target pixel (downscaling), weighted by alpha.</summary>
    private static void AreaAverage(Rgba source, double x0, double y0, double w, double h, byte[] into, int at)
    {
        // Takes in whole source pixels, each touched one counting in full, with the far edges cut
        // at the picture's border.
        int xs = (int)x0, ys = (int)y0;
        int xe = Math.Min(source.Width, Math.Max(xs + 1, (int)Math.Ceiling(x0 + w)));
        int ye = Math.Min(source.Height, Math.Max(ys + 1, (int)Math.Ceiling(y0 + h)));
        double r = 0, g = 0, b = 0, a = 0;
        int count = 0;
        for (int y = ys; y < ye; y++)
        for (int x = xs; x < xe; x++)
        {
            int i = (y * source.Width + x) * 4;
            double alpha = source.Pixels[i + 3];
            r += source.Pixels[i] * alpha; g += source.Pixels[i + 1] * alpha; b += source.Pixels[i + 2] * alpha; a += alpha;
            count++;
        }
        Store(into, at, r, g, b, a, count);
    }

    private static void Bilinear(Rgba source, double fx, double fy, byte[] into, int at)
    {
        // Points beyond the outer pixel centres repeat the edge pixel.
        fx = Math.Clamp(fx, 0, source.Width - 1);
        fy = Math.Clamp(fy, 0, source.Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, source.Width - 1), y1 = Math.Min(y0 + 1, source.Height - 1);
        double tx = fx - x0, ty = fy - y0;
        double r = 0, g = 0, b = 0, a = 0;
        void Add(int x, int y, double weight)
        {
            int i = (y * source.Width + x) * 4;
            double alpha = source.Pixels[i + 3] * weight;
            r += source.Pixels[i] * alpha; g += source.Pixels[i + 1] * alpha; b += source.Pixels[i + 2] * alpha; a += alpha;
        }
        // The four weights add up to 1, which is why Store gets a count of 1.
        Add(x0, y0, (1 - tx) * (1 - ty)); Add(x1, y0, tx * (1 - ty)); Add(x0, y1, (1 - tx) * ty); Add(x1, y1, tx * ty);
        Store(into, at, r, g, b, a, 1);
    }

    private static void Store(byte[] into, int at, double r, double g, double b, double alphaSum, int count)
    {
        // With no alpha there is no colour to recover, and dividing would give 0 / 0.
        if (alphaSum <= 0) { into[at] = into[at + 1] = into[at + 2] = into[at + 3] = 0; return; }
        into[at] = (byte)Math.Round(r / alphaSum);
        into[at + 1] = (byte)Math.Round(g / alphaSum);
        into[at + 2] = (byte)Math.Round(b / alphaSum);
        // Alpha is averaged over all pixels, transparent ones included: one opaque pixel and one
        // clear one give 128, with the opaque one's colour.
        into[at + 3] = (byte)Math.Round(alphaSum / count);
    }
}
