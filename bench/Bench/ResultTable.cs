/*
 * Collects benchmark figures as rows of ready-made text and prints them as one pipe-separated
 * table. Both Add overloads end in the same list, where numbers are formatted and goals judged on
 * entry, so Print only measures and pads strings. Rows come out in the order they were added and
 * stay in the list after printing.
 */
using System.Globalization;

namespace Bench;

/// <summary>A figure's goal: a bound the value must stay at or under (costs) or reach (frame rates).</summary>
public readonly record struct Target(double Bound, bool IsUpperBound, string Unit)
{
    public static Target AtMost(double bound, string unit) => new(bound, true, unit);
    public static Target AtLeast(double bound, string unit) => new(bound, false, unit);

    /// <summary>
    /// The bound itself counts as met in both directions: 2 passes both AtMost(2) and AtLeast(2).
    /// </summary>
    public bool IsMetBy(double value) => IsUpperBound ? value <= Bound : value >= Bound;

    public override string ToString() => (IsUpperBound ? "≤ " : "≥ ") + Bound.ToString("0.###", CultureInfo.InvariantCulture) + " " + Unit;
}

public sealed class ResultTable
{
    private readonly List<Row> _rows = new();

    /// <summary>
    /// Met is judged on the unrounded value, so 2.0004 against a bound of at most 2 shows as "2"
    /// with "NO".
    /// </summary>
    private sealed record Row(string Suite, string Figure, string Value, string Target, string Ratio, string Met, string Note);

    public void Add(string suite, string figure, double value, string unit, string note = "") =>
        Add(suite, figure, value, unit, null, "", note);

    /// <summary>A row with its goal (met or not) and its ratio against the baseline of the same run, when it has them.</summary>
    public void Add(string suite, string figure, double value, string unit, Target? target, string ratio, string note = "") =>
        _rows.Add(new Row(suite, figure, value.ToString("0.###", CultureInfo.InvariantCulture) + " " + unit,
            target?.ToString() ?? "", ratio, target == null ? "" : target.Value.IsMetBy(value) ? "yes" : "NO", note));

    public void Print(TextWriter w)
    {
        // Must come before the widths are worked out, because Max throws on an empty sequence.
        if (_rows.Count == 0) return;
        // One row with a target or ratio brings in all three goal columns; rows without them print
        // blanks there.
        bool goals = _rows.Exists(r => r.Target.Length > 0 || r.Ratio.Length > 0);
        var columns = new List<(string Title, Func<Row, string> Cell)> { ("suite", r => r.Suite), ("figure", r => r.Figure), ("value", r => r.Value) };
        if (goals)
        {
            columns.Add(("target", r => r.Target));
            columns.Add(("vs baseline", r => r.Ratio));
            columns.Add(("met", r => r.Met));
        }
        var widths = columns.Select(c => Math.Max(c.Title.Length, _rows.Max(r => c.Cell(r).Length))).ToArray();
        // The note goes last and unpadded, so long notes don't widen the table.
        w.WriteLine("| " + string.Join(" | ", columns.Select((c, i) => c.Title.PadRight(widths[i]))) + " | note");
        w.WriteLine("|-" + string.Join("-|-", widths.Select(n => new string('-', n))) + "-|-----");
        foreach (var r in _rows) w.WriteLine("| " + string.Join(" | ", columns.Select((c, i) => c.Cell(r).PadRight(widths[i]))) + " | " + r.Note);
    }
}
