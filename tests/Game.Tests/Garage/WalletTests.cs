/*
 * Exercises GarageManager's coin balance, its dialogs and the coin display inside a loaded level.
 * Two totals are followed: the balance, which outlives the scene, and the level coins, which
 * restart at 0 on entry. Earning changes memory only, while spending and rewards write to the
 * store at once; leaving the scene or closing the level must write whatever is still unsaved. The
 * tests tell these apart by reading the preferences beside the wallet.
 */
using Engine.Core;
using Game.Garage;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class WalletTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each starts with its own
    /// level and wallet, and Dispose closes it afterwards.
    /// </summary>
    private readonly LevelFixture _level = LevelFixture.Create();
    /// <summary>
    /// Looked up on each use instead of being kept, so it follows whatever instance is current
    /// after a scene load.
    /// </summary>
    private GarageManager Wallet => GarageManager.ins!;

    public void Dispose() => _level.Dispose();

    [Fact]
    public void A_fresh_install_starts_with_0_coins_shown_as_0()
    {
        Assert.Equal(0, Wallet.getCoins());
        Assert.Equal("0", _level.CoinText());
    }

    [Fact]
    public void Adding_raises_balance_and_level_coins_without_saving()
    {
        Wallet.addCoins(10, true);
        Wallet.addCoins(25, false);
        Assert.Equal(35, Wallet.getCoins());
        Assert.Equal(35, Wallet.getLevelCoins());
        Assert.Equal("35", _level.CoinText());
        Assert.False(_level.World.Prefs.HasKey("Coins"));
    }

    [Theory]
    [InlineData(100, 100, 0)]
    [InlineData(100, 40, 60)]
    [InlineData(100, 101, 100)] // more than the balance: nothing happens
    public void Spending_only_when_the_balance_covers_it_and_saves(int balance, int price, int left)
    {
        // Funds the wallet through a reward because that saves at once. In the refused row, price
        // 101, the store therefore already holds the 100 that is expected to remain.
        Wallet.OnRewardedAdReward(balance);
        Wallet.spendCoins(price);
        Assert.Equal(left, Wallet.getCoins());
        // The fallback of -1 tells a missing key from a stored 0, which matters when 100 coins are
        // spent from 100.
        Assert.Equal(left, _level.World.Prefs.GetInt("Coins", -1));
    }

    [Fact]
    public void A_reward_raises_only_the_balance_and_saves_at_once()
    {
        Wallet.OnRewardedAdReward(100);
        Assert.Equal(100, Wallet.getCoins());
        Assert.Equal(0, Wallet.getLevelCoins());
        Assert.Equal(100, _level.World.Prefs.GetInt("Coins", -1));
    }

    [Fact]
    public void Reentering_the_scene_resets_level_coins_and_reloads_the_balance()
    {
        Wallet.addCoins(30, false);
        Wallet.saveCoins();
        _level.World.Scenes.Load("Level1");
        _level.Step(2);
        Assert.Equal(30, GarageManager.ins!.getCoins());
        Assert.Equal(0, GarageManager.ins!.getLevelCoins());
    }

    [Fact]
    public void Coins_earned_in_a_run_survive_leaving_the_scene_unsaved()
    {
        Wallet.addCoins(40, false);
        // No saveCoins call comes first, so the 40 can reach the store only through the scene
        // change itself.
        _level.World.Scenes.Load("Level1");
        _level.Step(2);
        Assert.Equal(40, _level.World.Prefs.GetInt("Coins", -1));
        Assert.Equal(40, GarageManager.ins!.getCoins());
    }

    [Fact]
    public void Coins_earned_in_a_run_survive_quitting_unsaved()
    {
        var path = Path.Combine(Path.GetTempPath(), "wallet-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The inner block disposes the level before the file is opened again below, so the
            // test reads what closing wrote.
            using (var level = LevelFixture.Create(path))
            {
                // The class's own level is still open, so the coins must go to the instance of the
                // level just created, whose store is the file.
                GarageManager.ins!.addCoins(70, false);
            }
            using var store = Engine.Storage.PreferenceStore.Open(path, new Log());
            Assert.Equal(70, store.GetInt("Coins", -1));
        }
        finally
        {
            // The trailing wildcard also removes files the store may leave beside the database
            // under the same name.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void Showing_the_dialog_twice_keeps_both_yes_actions_until_it_is_closed()
    {
        int yes = 0, no = 0;
        Wallet.showConfirmationDialog("Buy?", () => yes++, () => no++);
        Wallet.showConfirmationDialog("Buy again?", () => yes += 10, () => no++);
        Assert.True(Wallet.confirmationDialog!.ActiveSelf);
        Assert.Equal("Buy again?", _level.TextAt("ConfirmationDialog/Text"));
        _level.Click("ConfirmationDialog/YesButton");
        // One click runs both actions, 1 + 10 = 11: the second call replaces the text but adds to
        // the yes actions.
        Assert.Equal(11, yes);
        Wallet.closeConfirmationDialog();
        Assert.False(Wallet.confirmationDialog.ActiveSelf);
        _level.Click("ConfirmationDialog/YesButton");
        // Still 11, so closing has detached both actions even though the button is clicked again.
        Assert.Equal(11, yes);
        Assert.Equal(0, no);
    }

    [Fact]
    public void The_message_box_shows_its_text_and_closes()
    {
        Wallet.showMessageBox("Not enough coins");
        Assert.Equal("Not enough coins", _level.TextAt("MessageBoxImage/Text"));
        Wallet.closeMessageBox();
        Assert.False(_level.Canvas.Transform.Find("MessageBoxImage")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_changed_balance_pops_the_coin_icon_back_to_scale_1()
    {
        var icon = _level.Canvas.Transform.Find("TopPanelImage/CoinInfo/CoinImage")!;
        Wallet.addCoins(10, false);
        // Checked before any step: the icon changes scale within the addCoins call itself.
        Assert.NotEqual(System.Numerics.Vector3.One, icon.LocalScale);
        _level.Step(120);
        // Exact equality means the animation must finish on 1 precisely, not merely come close to
        // it, within 120 steps.
        Assert.Equal(System.Numerics.Vector3.One, icon.LocalScale);
    }
}
