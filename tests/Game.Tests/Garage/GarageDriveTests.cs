using Engine.UI;
using Game.Progression;

namespace Game.Tests.Garage;

/// <summary>The garage's drive button starts the level the player last played, and says which on the button.</summary>
[Collection(SingletonCollection.Name)]
public class GarageDriveTests
{
    // What the store holds, the line under DRIVE, the scene the button loads.
    [Theory]
    [InlineData(0, false, "LEVEL 1  ·  COASTAL HIGHWAY", "Level1")]
    [InlineData(12, true, "LEVEL 12  ·  CANYON AT DUSK", "Level12")]
    [InlineData(24, true, "LEVEL 24  ·  CITY LIGHTS", "Level24")]
    // A last level that is not open (a store edited by hand): the first level, which always is.
    [InlineData(12, false, "LEVEL 1  ·  COASTAL HIGHWAY", "Level1")]
    public void Drive_names_and_loads_the_last_level_played(int lastPlayed, bool unlocked, string line, string scene)
    {
        using var g = GarageFixture.Create(p =>
        {
            if (lastPlayed > 0) LevelKeys.LastPlayed.Write(p, lastPlayed);
            if (unlocked) LevelKeys.Unlocked(lastPlayed).Write(p, 1);
        });
        Assert.Equal(line, g.Ui("DriveButton/LevelText").GetComponent<Text>()!.Value);
        Assert.Equal("DRIVE  ▶", g.Ui("DriveButton/Text").GetComponent<Text>()!.Value);
        g.Tap("DriveButton");
        Assert.True(g.Shown("LoadingImage"));
        g.Step(2);
        Assert.Equal(scene, g.World.Scenes.CurrentName);
    }

    [Fact]
    public void After_a_run_in_level_7_the_garage_drives_level_7_again()
    {
        using var g = GarageFixture.Create(p => LevelKeys.Unlocked(7).Write(p, 1), scene: "Level7", traffic: 0);
        g.Step(2);
        g.World.Scenes.Load("Garage");
        g.Step(2);
        Assert.StartsWith("LEVEL 7  ·", g.Ui("DriveButton/LevelText").GetComponent<Text>()!.Value);
        g.Tap("DriveButton");
        g.Step(2);
        Assert.Equal("Level7", g.World.Scenes.CurrentName);
    }
}
