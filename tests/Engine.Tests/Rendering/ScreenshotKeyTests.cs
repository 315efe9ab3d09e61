/*
 * Checks when the screenshot key raises a request and which file name it chooses. Each test has
 * its own temporary folder and a world with the input and key systems; Press holds the key for
 * some frames and lets go, and TakeRequest then hands over the path. No picture is taken: one-byte
 * files play the part of saved ones, since the next number depends on what the folder holds.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("screenshot-key-").FullName;
    private readonly World _world = new();
    private readonly InputSystem _input;
    private readonly ScreenshotKey _key;

    public ScreenshotKeyTests()
    {
        _input = _world.AddSystem(new InputSystem());
        _key = _world.AddSystem(new ScreenshotKey(_folder));
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Press(int heldFrames = 1)
    {
        _input.Device.SetKey(ScreenshotKey.TriggerKey, true);
        _world.StepFrames(heldFrames);
        _input.Device.SetKey(ScreenshotKey.TriggerKey, false);
        // The frame with the key up lets the input system see the release, so the next Press
        // counts as a new one.
        _world.StepFrames(1);
    }

    [Fact]
    public void Each_press_asks_once_for_a_new_file_and_holding_does_not_repeat()
    {
        _world.StepFrames(5);
        Assert.Null(_key.TakeRequest());

        Press(heldFrames: 30);
        var first = _key.TakeRequest();
        Assert.Equal(Path.Combine(_folder, "screenshot-0001.png"), first);
        // Taking the request clears it, and the 30 held frames raised no second one.
        Assert.Null(_key.TakeRequest());
        // The file has to exist before the next press, or number 1 would still be free.
        File.WriteAllBytes(first!, [1]);

        Press();
        Assert.Equal(Path.Combine(_folder, "screenshot-0002.png"), _key.TakeRequest());
    }

    /// <summary>
    /// The next number is the highest present plus one. Names without digits after the dash are
    /// ignored, and numbers longer than four digits still count.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "screenshot-0001.png")]
    [InlineData(new[] { "screenshot-0001.png", "screenshot-0002.png" }, "screenshot-0003.png")]
    [InlineData(new[] { "screenshot-0007.png" }, "screenshot-0008.png")]                    // a gap below stays a gap
    [InlineData(new[] { "screenshot-0003.png", "screenshot-holiday.png", "notes.png", "screenshot-.png" }, "screenshot-0004.png")]
    [InlineData(new[] { "screenshot-12345.png" }, "screenshot-12346.png")]
    public void A_new_picture_never_overwrites_one_already_in_the_folder(string[] present, string expected)
    {
        foreach (var name in present) File.WriteAllBytes(Path.Combine(_folder, name), [1]);
        Press();
        Assert.Equal(Path.Combine(_folder, expected), _key.TakeRequest());
    }

    [Fact]
    public void A_missing_folder_starts_at_one()
    {
        // This key is not added to the world; the path is asked for directly, and the absent
        // folder must count as empty.
        var key = new ScreenshotKey(Path.Combine(_folder, "not-yet"));
        Assert.Equal(Path.Combine(_folder, "not-yet", "screenshot-0001.png"), key.NextFreePath());
    }
}
