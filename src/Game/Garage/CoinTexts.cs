using System.Globalization;

namespace Game.Garage;

/// <summary>
/// The coin counter's texts. A run's pick-ups and knock-downs only add multiples of <see cref="Step"/> (a coin is worth
/// 10, a zombie 25), so the texts of the next balances on that step are built when the counter's scene starts: a
/// pick-up then shows its new balance without making a string. Any other balance is formatted as it comes.
/// </summary>
internal sealed class CoinTexts
{
    public const int Step = 5;
    // About five hundred pick-ups ahead: more than a long run gathers.
    private const int Ahead = 1024;

    private readonly Dictionary<int, string> _texts = new(Ahead);

    public void BuildFrom(int balance)
    {
        _texts.Clear();
        for (long value = balance, end = (long)balance + (long)Step * Ahead; value < end && value <= int.MaxValue; value += Step)
            _texts[(int)value] = ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    public string For(int balance) =>
        _texts.TryGetValue(balance, out var text) ? text : balance.ToString(CultureInfo.InvariantCulture);
}
