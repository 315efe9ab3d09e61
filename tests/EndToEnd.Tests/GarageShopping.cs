namespace EndToEnd.Tests;

/// <summary>What the shop tests share: a player's click that waits for the panel it opens, a press on a slider's
/// track, waiting for the running game to save a value, and counting the car's colour on a 1280×720 garage screen.</summary>
public static class GarageShopping
{
    // Where the car stands on a 1280×720 garage screen, clear of the panels beside it.
    private static readonly (int X, int Y, int W, int H) CarArea = (440, 230, 400, 280);

    /// <summary>A click, then time for the window or panel it opens to finish its pop.</summary>
    public static void Tap(RunningGame game, ScreenLayout.Box box)
    {
        game.Click(box);
        Thread.Sleep(600);
    }

    /// <summary>A press on a slider's "Handle Slide Area" at a fraction of its travel: the handle jumps there.</summary>
    public static void Slide(RunningGame game, ScreenLayout.Box area, double fraction)
    {
        game.Click(area.X + (int)Math.Round(area.Width * fraction), area.CentreY);
        Thread.Sleep(400);
    }

    public static void Stored(string store, string key, long expected) => Stored(store, key, v => Equals(v, expected));

    public static bool Near(object value, double expected) => Math.Abs(Convert.ToDouble(value) - expected) < 1e-3;

    /// <summary>Waits for the running game to have saved a value that passes the test; returns it.</summary>
    public static object Stored(string store, string key, Func<object, bool> test)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        object? seen = null;
        while (DateTime.UtcNow < until)
        {
            if (StoreFile.Read(store).TryGetValue(key, out var entry))
            {
                seen = entry.Value;
                if (test(seen)) return seen;
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"the store holds {key} = {seen ?? "nothing"}, not the value expected");
    }

    /// <summary>The pixels where the car stands whose red, green and blue pass the test.</summary>
    public static int CarPixels(PngImage image, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = CarArea.Y; y < CarArea.Y + CarArea.H; y++)
            for (int x = CarArea.X; x < CarArea.X + CarArea.W; x++)
            {
                int rgb = image.Rgb(x, y);
                if (test((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF)) n++;
            }
        return n;
    }

    /// <summary>How many thirds of an upgrade bar are drawn in the accent colour (orange: red well above blue).</summary>
    public static int LitThirds(PngImage image, ScreenLayout.Box bar)
    {
        int lit = 0;
        for (int third = 0; third < 3; third++)
        {
            var (r, _, b) = image.Mean(bar.X + third * bar.Width / 3 + 6, bar.Y + 3, bar.Width / 3 - 12, bar.Height - 6);
            if (r > b + 80) lit++;
        }
        return lit;
    }
}
