using System.Globalization;

namespace Bench;

public sealed class ResultTable
{
    private readonly List<(string Suite, string Figure, string Value, string Note)> _rows = new();

    public void Add(string suite, string figure, double value, string unit, string note = "") =>
        _rows.Add((suite, figure, value.ToString("0.###", CultureInfo.InvariantCulture) + " " + unit, note));

    public void Print(TextWriter w)
    {
        int a = Math.Max(5, _rows.Max(r => r.Suite.Length));
        int b = Math.Max(6, _rows.Max(r => r.Figure.Length));
        int c = Math.Max(5, _rows.Max(r => r.Value.Length));
        w.WriteLine($"| {"suite".PadRight(a)} | {"figure".PadRight(b)} | {"value".PadRight(c)} | note");
        w.WriteLine($"|-{new string('-', a)}-|-{new string('-', b)}-|-{new string('-', c)}-|-----");
        foreach (var r in _rows) w.WriteLine($"| {r.Suite.PadRight(a)} | {r.Figure.PadRight(b)} | {r.Value.PadRight(c)} | {r.Note}");
    }
}
