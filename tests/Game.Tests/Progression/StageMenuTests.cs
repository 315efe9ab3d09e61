/*
 * Drives the stage menu as a player would: from a group button, through the pay panel if the group
 * has a price, to the level buttons and the level's scene. MenuFixture opens the menu on
 * preferences that a test may seed first. The tests then tap buttons and read the outcome from
 * active objects, texts and preference keys. Both groups share one set of level buttons, which is
 * filled anew whenever a group opens. LevelManager is reached through its static instance, so the
 * class belongs to the singleton collection.
 */
using Engine.Core;
using Game.Content.Scenes;
using Game.Progression;

namespace Game.Tests.Progression;

[Collection(SingletonCollection.Name)]
public class StageMenuTests
{
    private const string Groups = "LevelGroupPanel/";
    /// <summary>
    /// Groups are named after their first level, 1 and 16, and the same number ends their
    /// preference keys, as in CoinsPaidForLevel_16.
    /// </summary>
    private const string FirstGroup = Groups + "LevelGroup_1";
    private const string SecondGroup = Groups + "LevelGroup_16";
    /// <summary>
    /// The number of a button below this path is its position, not its level: LevelButton_2 stands
    /// for level 17 in the second group.
    /// </summary>
    private const string Buttons = "LevelsPanel/LevelButtons/";
    private const string PayPanel = "LevelCoinsPayPanel";

    private static LevelContainer Group(MenuFixture menu, string path) => menu.Ui(path).GetComponent<LevelContainer>()!;

    [Fact]
    public void A_fresh_install_opens_only_the_first_group_and_in_it_only_level_1()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        // Nothing was seeded, so opening the menu is itself what stores level 1 as unlocked.
        Assert.Equal(1, menu.Prefs.GetInt("LevelUnlocked_1", 0));
        Assert.True(menu.ButtonAt(FirstGroup).Interactable);
        Assert.False(menu.ButtonAt(SecondGroup).Interactable);
        Assert.False(menu.Ui(FirstGroup + "/Locked").ActiveSelf);
        Assert.True(menu.Ui(SecondGroup + "/Locked").ActiveSelf);
        Assert.Equal("0/15", menu.TextAt(FirstGroup + "/ProgressText"));
        Assert.False(menu.Ui("LevelsPanel").ActiveSelf);

        // The level buttons get their numbers and locks when a group opens, so the checks below
        // need this tap first.
        menu.Tap(FirstGroup);
        Assert.True(menu.Ui("LevelsPanel").ActiveSelf);
        for (int k = 1; k <= LevelMenuScene.LevelButtonCount; k++)
        {
            var button = menu.Ui(Buttons + "LevelButton_" + k);
            Assert.Equal(k.ToString(), menu.TextAt(Buttons + "LevelButton_" + k + "/Text"));
            // The lock image and the button's Interactable are separate settings, so both are
            // checked and must agree.
            Assert.Equal(k != 1, button.Transform.Find("Locked")!.SceneObject.ActiveSelf);
            Assert.Equal(k == 1, button.GetComponent<Engine.UI.Button>()!.Interactable);
        }
    }

    [Fact]
    public void A_locked_group_does_nothing_when_pressed()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        // Called directly because a tap on a disabled button would not show whether the method
        // itself refuses a locked group.
        LevelManager.ins!.loadLevelGroup(Group(menu, SecondGroup));
        Assert.False(menu.Ui("LevelsPanel").ActiveSelf);
        Assert.False(menu.Ui(PayPanel).ActiveSelf);
    }

    [Fact]
    public void Played_levels_count_on_their_group_label()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            p.SetInt("LevelPlayedBefore_Level1", 1);
            p.SetInt("LevelPlayedBefore_Level4", 1);
            p.SetInt("LevelPlayedBefore_Level5", 2);   // only exactly 1 counts
            p.SetInt("LevelPlayedBefore_Level16", 1);
        });
        // Levels 1 and 4 make 2. Level 5 holds a 2 and is left out, and level 16 counts for the
        // other group.
        Assert.Equal("2/15", menu.TextAt(FirstGroup + "/ProgressText"));
        Assert.Equal("1/15", menu.TextAt(SecondGroup + "/ProgressText"));
    }

    [Fact]
    public void A_good_run_in_level_1_shows_on_the_stage_menu_as_played_with_level_2_open()
    {
        // The real LevelProgress writes the store before the menu opens, so this test fails if the
        // two stop agreeing on key names. The 25 coins pass level 1's 20 and open level 2, but not
        // level 3.
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p => new LevelProgress(p, new Engine.Core.Log()).RecordRunEnd(1, 25));
        Assert.Equal("1/15", menu.TextAt(FirstGroup + "/ProgressText"));
        Assert.Equal("25", menu.TextAt("TotalPointsInfo/Text"));
        menu.Tap(FirstGroup);
        Assert.False(menu.Ui(Buttons + "LevelButton_2/Locked").ActiveSelf);
        Assert.True(menu.Ui(Buttons + "LevelButton_3/Locked").ActiveSelf);
    }

    [Fact]
    public void A_free_group_opens_without_the_pay_panel_though_never_paid_for()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        // No payment is on record, yet the group opens: only a group with a price asks for one.
        Assert.Equal(0, menu.Prefs.GetInt("CoinsPaidForLevel_1", 0));
        menu.Tap(FirstGroup);
        Assert.False(menu.Ui(PayPanel).ActiveSelf);
        Assert.True(menu.Ui("LevelsPanel").ActiveSelf);
    }

    [Fact]
    public void A_priced_group_records_its_price_and_shows_it()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        // The key holds 1, a mark that the group has a price, while the price itself appears on
        // the label. The free group gets no such key at all.
        Assert.Equal(1, menu.Prefs.GetInt("LevelNeedCoins_16", 0));
        Assert.False(menu.Prefs.HasKey("LevelNeedCoins_1"));
        Assert.Equal(LevelMenuScene.SecondGroupPrice.ToString(), menu.TextAt(SecondGroup + "/CoinImage/Text"));
    }

    /// <summary>
    /// A balance equal to the price is enough, so 300 gets the offer to pay. With 120 the message
    /// names the shortfall, 300 - 120 = 180.
    /// </summary>
    [Theory]
    [InlineData(1000, "Total Coins: 1000", "You need to spend 300 coins to play this stage.")]
    [InlineData(300, "Total Coins: 300", "You need to spend 300 coins to play this stage.")]
    [InlineData(120, "Total Coins: 120", "You don't have enough coins to play this stage. You need 180 more coins.")]
    [InlineData(0, "Total Coins: 0", "You don't have enough coins to play this stage. You need 300 more coins.")]
    public void The_pay_panel_tells_the_balance_and_the_price_or_the_shortfall(int balance, string total, string message)
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            // The group must be unlocked first, or its button would ignore the tap and no panel
            // would show.
            p.SetInt("LevelUnlocked_16", 1);
            p.SetInt("TotalPoints", balance);
        });
        menu.Tap(SecondGroup);
        Assert.True(menu.Ui(PayPanel).ActiveSelf);
        Assert.False(menu.Ui("LevelsPanel").ActiveSelf);
        Assert.Equal(total, menu.TextAt(PayPanel + "/BgImage/TotalCoinsText"));
        Assert.Equal(message, menu.TextAt(PayPanel + "/BgImage/MessageText"));
    }

    [Theory]
    [InlineData(300, 0, true)]      // exactly the price: paid, nothing left
    [InlineData(450, 150, true)]
    [InlineData(299, 299, false)]   // one short: nothing spent, the panel only closes
    public void Paying_spends_the_price_once_and_opens_the_group(int balance, int left, bool opens)
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            p.SetInt("LevelUnlocked_16", 1);
            p.SetInt("TotalPoints", balance);
        });
        // Opening the pay panel costs nothing. The coins are taken only by the tap on PayButton.
        menu.Tap(SecondGroup);
        menu.Tap(PayPanel + "/BgImage/PayButton");

        Assert.False(menu.Ui(PayPanel).ActiveSelf);
        // The default of -1 tells a total spent down to 0 from a key that is gone.
        Assert.Equal(left, menu.Prefs.GetInt("TotalPoints", -1));
        Assert.Equal(opens ? 1 : 0, menu.Prefs.GetInt("CoinsPaidForLevel_16", 0));
        Assert.Equal(opens, menu.Ui("LevelsPanel").ActiveSelf);
        // With 299 coins the levels panel never opened, so there is nothing to close and reopen.
        if (!opens) return;

        // Paid once: closing and opening again neither asks nor charges.
        menu.Tap("LevelsPanel/Window/CloseButton");
        Assert.False(menu.Ui("LevelsPanel").ActiveSelf);
        // CoinsPaidForLevel_16 is 1 by now, so this tap must skip the pay panel and leave the
        // balance as it is.
        menu.Tap(SecondGroup);
        Assert.False(menu.Ui(PayPanel).ActiveSelf);
        Assert.Equal(left, menu.Prefs.GetInt("TotalPoints", -1));
    }

    [Fact]
    public void The_16_to_30_group_fills_buttons_1_to_15_with_16_to_30()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            p.SetInt("LevelUnlocked_16", 1);
            p.SetInt("LevelUnlocked_17", 1);
            p.SetInt("LevelUnlocked_18", 2);   // a level button needs exactly 1
            // Marked as paid, so that the tap below leads to the level buttons and not to the pay
            // panel.
            p.SetInt("CoinsPaidForLevel_16", 1);
        });
        menu.Tap(SecondGroup);
        Assert.True(menu.Ui("LevelsPanel").ActiveSelf);
        for (int k = 1; k <= 15; k++)
        {
            // Button k stands for level 15 + k: button 1 shows 16 and button 15 shows 30.
            Assert.Equal((15 + k).ToString(), menu.TextAt(Buttons + "LevelButton_" + k + "/Text"));
            // Only levels 16 and 17, on buttons 1 and 2, hold exactly 1. Level 18 holds 2, so
            // button 3 stays locked.
            Assert.Equal(k > 2, menu.Ui(Buttons + "LevelButton_" + k + "/Locked").ActiveSelf);
        }
    }

    [Fact]
    public void A_smaller_group_hides_the_spare_buttons_and_a_full_one_shows_them_again()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        var group = Group(menu, FirstGroup);
        // Shrinks the group to levels 1 to 10, which leaves buttons 11 to 15 without a level.
        group.endLevel = 10;
        LevelManager.ins!.loadLevelGroup(group);
        for (int k = 1; k <= 15; k++) Assert.Equal(k <= 10, menu.Ui(Buttons + "LevelButton_" + k).ActiveSelf);

        // Loading the full group must switch the hidden buttons back on, as the panel reuses the
        // same objects.
        group.endLevel = 15;
        LevelManager.ins.loadLevelGroup(group);
        for (int k = 1; k <= 15; k++) Assert.True(menu.Ui(Buttons + "LevelButton_" + k).ActiveSelf);
    }

    [Fact]
    public void All_levels_unlocked_opens_every_group_and_every_button()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            p.SetInt("AllLevelsUnlocked", 1);
            // The payment is seeded as well, so that the tap goes straight to the level buttons.
            // No LevelUnlocked key is set for level 16 or above.
            p.SetInt("CoinsPaidForLevel_16", 1);
        });
        Assert.True(menu.ButtonAt(SecondGroup).Interactable);
        menu.Tap(SecondGroup);
        for (int k = 1; k <= 15; k++) Assert.False(menu.Ui(Buttons + "LevelButton_" + k + "/Locked").ActiveSelf);
    }

    [Fact]
    public void A_locked_level_button_does_nothing_and_an_open_one_loads_its_level()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        menu.Tap(FirstGroup);
        menu.Tap(Buttons + "LevelButton_2");
        // The call bypasses the disabled button, so LoadLevel has to check the lock itself.
        LevelManager.ins!.LoadLevel(menu.Ui(Buttons + "LevelButton_2"));   // even when called directly
        // A scene change takes effect during a step, so without one a wrongly requested load would
        // go unnoticed.
        menu.Step(1);
        Assert.Equal(LevelMenuScene.Name, menu.World.Scenes.CurrentName);
        Assert.False(menu.Ui("LoadingImage").ActiveSelf);
        Assert.Empty(menu.Errors);

        menu.Tap(Buttons + "LevelButton_1");
        menu.Step(2);
        Assert.Equal("Level1", menu.World.Scenes.CurrentName);
    }

    [Fact]
    public void A_level_scene_that_does_not_exist_leaves_the_menu_usable()
    {
        // A game of the stage menu alone: no level scene exists.
        var menuOnly = new SceneRegistry().Add(LevelMenuScene.Name, LevelMenuScene.Build);
        // Level 2 is unlocked so that only the missing scene, and not a lock, can stop the load.
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p => p.SetInt("LevelUnlocked_2", 1), menuOnly);
        menu.Tap(FirstGroup);
        menu.Tap(Buttons + "LevelButton_2");
        Assert.Contains(menu.Errors, e => e.Contains("'Level2'"));
        // The loading image must not remain over the menu after the failed load.
        Assert.False(menu.Ui("LoadingImage").ActiveSelf);
        Assert.Equal(LevelMenuScene.Name, menu.World.Scenes.CurrentName);
    }

    /// <summary>
    /// The request names a group by its first level. Once served it is set to 0, so that the panel
    /// does not open again on the next visit.
    /// </summary>
    [Theory]
    [InlineData(16, true, 0)]    // a matching group opens (here: its pay panel) and the request is cleared
    [InlineData(7, false, 7)]    // no group starts at 7: the request stays
    public void A_pay_panel_request_opens_its_group_on_arrival(int request, bool opens, int keyAfter)
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name, p =>
        {
            p.SetInt("LevelUnlocked_16", 1);
            p.SetInt("ShowCoinPayPanel", request);
        });
        Assert.Equal(opens, menu.Ui(PayPanel).ActiveSelf);
        // The default of -1 shows that a served request is overwritten with 0 and not deleted.
        Assert.Equal(keyAfter, menu.Prefs.GetInt("ShowCoinPayPanel", -1));
    }

    [Fact]
    public void Back_returns_to_the_hub()
    {
        using var menu = MenuFixture.Create(LevelMenuScene.Name);
        menu.PressBack();
        // Back only requests the hub, and the scene changes in the following step.
        menu.Step(1);
        Assert.Equal(GameScreenScene.Name, menu.World.Scenes.CurrentName);
    }
}
