/*
 * Checks that CoinTexts gives the right digits for a balance and does so without allocating for
 * balances a run reaches by pick-ups. BuildFrom takes the starting balance and has to run before
 * For is asked.
 */
using Game.Garage;

namespace Game.Tests.Garage;

public class CoinTextsTests
{
    [Theory]
    [InlineData(0, 35)]            // a coin and a zombie later
    [InlineData(1234, 1234 + 500)]
    [InlineData(7, 3)]             // spent below the start: formatted as it comes
    [InlineData(2147483600, 2147483645)]
    [InlineData(2147483600, 2147483647)] // the wallet's top, off the step
    public void A_balance_reads_as_its_number(int start, int balance)
    {
        var texts = new CoinTexts();
        texts.BuildFrom(start);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), texts.For(balance));
    }

    [Fact]
    public void A_balance_a_run_reaches_by_pick_ups_is_shown_without_making_a_string()
    {
        var texts = new CoinTexts();
        texts.BuildFrom(98_765);
        // A first call outside the measured span keeps one-time costs, such as compiling the
        // method, out of the count.
        _ = texts.For(98_765 + 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Forty steps of 10 and twelve of 25 add 700, giving 99465.
        string text = texts.For(98_765 + 10 * 40 + 25 * 12);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("99465", text);
        Assert.Equal(0, spent);
    }
}
