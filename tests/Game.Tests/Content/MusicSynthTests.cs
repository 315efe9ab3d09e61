/*
 * Checks that music rendered with its bars in parallel equals music rendered bar by bar, and that
 * background preparation and scenes share one loop. The first test renders made-up styles both
 * ways; the second asks SoundLibrary for a theme's loop before and after the preparation finishes.
 */
using Game.Content.Models;
using Game.Content.Sounds;

using static Game.Content.Sounds.MusicSynth;

namespace Game.Tests.Content;

public class MusicSynthTests
{
    // Slow swung bars ring furthest past their end; fast ones overlap most; no drums brings in the arpeggio.
    private static readonly Style[] Fixtures =
    [
        new Style("Slow", 40f, [new(57, true), new(60, false), new(64, false)], 3, true, Lead.Saw, 2, Swing: 1f),
        new Style("Fast", 200f, [new(62, false), new(65, true), new(67, false), new(69, true), new(60, false)], 2, false, Lead.Bell, 3),
        new Style("Quiet", 96f, [new(65, false), new(70, true)], 0, false, Lead.Pluck, 5, PadLevel: 0.5f),
    ];

    /// <summary>
    /// Cases carry only the name, and the test looks the style up with Single, so names must be
    /// unique.
    /// </summary>
    public static TheoryData<string> Styles => new(Fixtures.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Styles))]
    public void Bars_rendered_side_by_side_give_the_samples_of_bars_rendered_in_turn(string name)
    {
        var style = Fixtures.Single(s => s.Name == name);
        var inTurn = MusicSynth.Render(style, parallel: false);
        // Thread timing varies from run to run, so one match could be luck.
        for (int run = 0; run < 3; run++)
        {
            var sideBySide = MusicSynth.Render(style);
            Assert.Equal(inTurn.Length, sideBySide.Length);
            for (int i = 0; i < inTurn.Length; i++)
            {
                // The comparison is exact: float addition depends on order, so overlapping bars
                // summed in another order can differ in the last bits.
                if (inTurn[i] != sideBySide[i]) Assert.Fail($"{style.Name}, run {run}: sample {i} is {sideBySide[i]}, rendered in turn {inTurn[i]}");
            }
        }
    }

    [Fact]
    public async Task Music_prepared_in_the_background_is_the_music_scenes_get()
    {
        var preparing = SoundLibrary.PrepareMusic();
        // A second call returns the task already under way.
        Assert.Same(preparing, SoundLibrary.PrepareMusic());
        // Asked for while the background is at work: the same loop, rendered once.
        var level = SoundLibrary.ThemeMusic(WorldThemes.All[^1]);
        await preparing;
        Assert.True(preparing.IsCompletedSuccessfully);
        Assert.Same(level, SoundLibrary.ThemeMusic(WorldThemes.All[^1]));
        Assert.All(SoundLibrary.Menus, menu => Assert.Same(SoundLibrary.MenuMusic(menu), SoundLibrary.MenuMusic(menu)));
    }
}
