using Engine.Core;
using Engine.Storage;

namespace Game.Progression;

/// <summary>
/// What a run does to the stage menu. Starting a run in level N makes N the level the garage drives next. Every run
/// that ends in level N marks N as played, adds the coins it earned to "TotalPoints" (the balance that pays for level
/// groups), keeps the farthest distance driven in N, and unlocks level N + 1 when those coins reach level N's
/// threshold. Nothing is ever locked again, and all of a run's writes land in one flush.
/// </summary>
public sealed class LevelProgress
{
    public const int LastLevel = 30;

    /// <summary>Coins one run in level N must earn to open level N + 1, for N = 1 … 30: a gentle climb.</summary>
    public static readonly IReadOnlyList<int> DefaultThresholds = Enumerable.Range(1, LastLevel).Select(n => 20 + 10 * (n - 1)).ToArray();

    private readonly PreferenceStore _prefs;
    private readonly Log _log;
    private readonly IReadOnlyList<int> _thresholds;

    /// <param name="thresholds">Coins to earn in level N (at index N − 1) to unlock the next one; the level data supplies them.</param>
    public LevelProgress(PreferenceStore prefs, Log log, IReadOnlyList<int>? thresholds = null)
    {
        _prefs = prefs;
        _log = log;
        _thresholds = thresholds ?? DefaultThresholds;
        for (int i = 0; i < _thresholds.Count; i++)
        {
            if (_thresholds[i] < 0) throw new ArgumentOutOfRangeException(nameof(thresholds), $"Level {i + 1} has a negative unlock threshold.");
        }
    }

    public static LevelProgress For(World world) => new(world.Prefs, world.Log);

    /// <summary>Coins a run in this level must earn to unlock the next; levels past the table use its last entry.</summary>
    public int ThresholdFor(int levelNumber) =>
        _thresholds.Count == 0 ? 0 : _thresholds[Math.Clamp(levelNumber, 1, _thresholds.Count) - 1];

    /// <summary>Records that a run in <paramref name="levelNumber"/> has started: the garage's drive button goes there next.</summary>
    public void RecordRunStart(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > LastLevel)
        {
            _log.Error($"Run start not recorded: level {levelNumber} (levels are 1 to {LastLevel}).");
            return;
        }
        LevelKeys.LastPlayed.Write(_prefs, levelNumber);
        _prefs.Flush();
    }

    /// <summary>
    /// The level the garage drives: the one last played, while it is open; level 1 (always open) when none was played
    /// yet or the stored one cannot be played.
    /// </summary>
    public static int LevelToDrive(PreferenceStore prefs)
    {
        int level = LevelKeys.LastPlayed.Read(prefs);
        return IsPlayable(prefs, level) ? level : 1;
    }

    /// <summary>Whether a level exists and can be played: level 1 always, the others once unlocked.</summary>
    public static bool IsPlayable(PreferenceStore prefs, int level) =>
        level >= 1 && level <= LastLevel && (level == 1 || LevelKeys.IsLevelUnlocked(prefs, level));

    /// <summary>
    /// Records a run that ended in <paramref name="levelNumber"/> with <paramref name="coinsEarned"/> coins after
    /// <paramref name="distanceMetres"/> metres along the road.
    /// </summary>
    /// <param name="coinsRecordedBefore">A run that went on after a crash: the coins its earlier end already added to the total.</param>
    public RunProgress RecordRunEnd(int levelNumber, int coinsEarned, int distanceMetres = 0, int coinsRecordedBefore = 0)
    {
        if (levelNumber < 1 || levelNumber > LastLevel || coinsEarned < 0 || distanceMetres < 0 || coinsRecordedBefore < 0)
        {
            _log.Error($"Run end not recorded: level {levelNumber}, coins {coinsEarned}, distance {distanceMetres} m (levels are 1 to {LastLevel}, coins and distances never negative).");
            return new RunProgress(false, false, LevelKeys.TotalPoints.Read(_prefs));
        }

        bool firstPlay = LevelKeys.PlayedBefore(levelNumber).Read(_prefs) != 1;
        LevelKeys.PlayedBefore(levelNumber).Write(_prefs, 1);

        // A long career must not wrap the balance into the negative.
        long total = (long)LevelKeys.TotalPoints.Read(_prefs) + Math.Max(0, coinsEarned - coinsRecordedBefore);
        int totalPoints = (int)Math.Min(total, int.MaxValue);
        LevelKeys.TotalPoints.Write(_prefs, totalPoints);

        var bestKey = LevelKeys.BestDistance(levelNumber);
        int best = bestKey.Read(_prefs);
        bool newBest = distanceMetres > best;
        if (newBest)
        {
            best = distanceMetres;
            bestKey.Write(_prefs, best);
        }

        bool unlockedNext = false;
        int next = levelNumber + 1;
        if (next <= LastLevel && coinsEarned >= ThresholdFor(levelNumber) && LevelKeys.Unlocked(next).Read(_prefs) != 1)
        {
            LevelKeys.Unlocked(next).Write(_prefs, 1);
            unlockedNext = true;
            _log.Info($"Level {next} unlocked.");
        }
        _prefs.Flush();
        return new RunProgress(firstPlay, unlockedNext, totalPoints, best, newBest);
    }
}

/// <summary>
/// What one finished run changed: a first play of the level, a newly unlocked next level, the new balance, and the
/// level's best distance in metres (the run's own when it went farther than any before).
/// </summary>
public readonly record struct RunProgress(bool FirstPlay, bool UnlockedNext, int TotalPoints, int BestDistance = 0, bool NewBest = false);
