using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;

namespace EndToEnd.Tests;

/// <summary>
/// Where a scene's buttons sit in the window: the scene is built headless at the window's size and each button's
/// rectangle read back, so a click follows the layout instead of pixel numbers copied from a screenshot.
/// </summary>
public static class ScreenLayout
{
    /// <summary>A rectangle in window pixels, x right and y down from the top left.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public int CentreX => X + Width / 2;
        public int CentreY => Y + Height / 2;
    }

    /// <summary>The window rectangles of the UI elements below root, by path.</summary>
    public static IReadOnlyDictionary<string, Box> Boxes(string scene, int width, int height, string root, params string[] paths) =>
        Boxes(scene, width, height, root, null, paths);

    /// <summary>The same, after open has shown the panels that hold the elements (the scene then settles for a second).</summary>
    public static IReadOnlyDictionary<string, Box> Boxes(string scene, int width, int height, string root, Action<World>? open, params string[] paths)
    {
        var storePath = Path.Combine(Path.GetTempPath(), "cargame-layout-" + Guid.NewGuid().ToString("N") + ".db");
        var log = new Log();
        try
        {
            using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, seed: 1, prefs: PreferenceStore.Open(storePath, log), log: log);
            var world = host.World;
            if (!world.Scenes.LoadNow(scene)) throw new InvalidOperationException($"The scene '{scene}' does not load headless.");
            // Past the start-up routines that place or hide panels.
            world.StepFrames(30);
            if (open != null)
            {
                open(world);
                world.StepFrames(60);
            }
            var under = world.Find(root) ?? throw new InvalidOperationException($"'{root}' is missing from '{scene}'.");
            var boxes = new Dictionary<string, Box>();
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            foreach (var path in paths)
            {
                var rect = under.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>()
                    ?? throw new InvalidOperationException($"'{root}/{path}' is not a UI element of '{scene}'.");
                rect.GetWorldCorners(corners);
                // UI space has its origin at the bottom left; the X server's at the top left.
                int left = (int)MathF.Round(MathF.Min(corners[0].X, corners[2].X));
                int top = (int)MathF.Round(height - MathF.Max(corners[0].Y, corners[2].Y));
                int w = (int)MathF.Round(MathF.Abs(corners[2].X - corners[0].X));
                int h = (int)MathF.Round(MathF.Abs(corners[2].Y - corners[0].Y));
                boxes[path] = new Box(left, top, w, h);
            }
            return boxes;
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(storePath) + "*")) File.Delete(f);
        }
    }
}
