using System.Collections.Concurrent;
using Engine.Audio;
using Game.Content.Data;
using Game.Content.Models;
using static Game.Content.Sounds.MusicSynth;

namespace Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized in code on first use and kept for the life of the program: the engine layers
/// per engine class, the car's other sounds, the run's one-shots and a music loop per menu and per world theme.
/// Loops join without a click at their seam; one-shots start and end in silence. With a <see cref="ClipCache"/> (the
/// executable gives one), a sound rendered once is read back from disk by every later start; each sound's recipe
/// names what it is rendered from.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The menus that have their own music.</summary>
    public static readonly IReadOnlyList<string> Menus = ["MainMenu", "GameScreen", "LevelMenu", "TrackMenu", "Garage"];

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new();
    private static volatile ClipCache? _cache;

    /// <summary>Keeps what is rendered from now on in the cache, and reads from it what it holds (null: render in memory only).</summary>
    public static void UseCache(ClipCache? cache) => _cache = cache;

    /// <summary>
    /// The level of a car's own sounds (engine layers, tyres, brakes, wind, turbo, reversing) against the music: their
    /// loops are dense, so at the music's peak level a car alone was about 10 dB louder than a menu, and a car with the
    /// music and a knock-down summed past full scale.
    /// </summary>
    public const float VehicleLevel = 0.5f;

    /// <summary>The run's knocks (a crash, a zombie hit) play at full volume over the car and the music: a little under full scale.</summary>
    public const float HitLevel = 0.7f;

    public static AudioClip EngineOn(EngineClass engine) => Loop($"EngineOn_{engine}", VehicleRecipe($"engine {engine} layer On"), () => Vehicle(EngineSounds.Render(engine, EngineSounds.Layer.On)));
    public static AudioClip EngineOff(EngineClass engine) => Loop($"EngineOff_{engine}", VehicleRecipe($"engine {engine} layer Off"), () => Vehicle(EngineSounds.Render(engine, EngineSounds.Layer.Off)));
    public static AudioClip EngineIdle(EngineClass engine) => Loop($"EngineIdle_{engine}", VehicleRecipe($"engine {engine} layer Idle"), () => Vehicle(EngineSounds.Render(engine, EngineSounds.Layer.Idle)));
    public static AudioClip EngineStart(EngineClass engine) => Shot($"EngineStart_{engine}", VehicleRecipe($"engine {engine} start"), () => Vehicle(EngineSounds.Start(engine)));

    private static volatile bool _engineLayersReady;

    /// <summary>
    /// Renders every engine class's layers at once, spread over the cores: a level fits all its cars at load, and
    /// one class after another would hold that load up for a third of a second.
    /// </summary>
    public static void PrepareEngineLayers()
    {
        if (_engineLayersReady) return;
        Parallel.ForEach(Enum.GetValues<EngineClass>().SelectMany(e => new Func<AudioClip>[] { () => EngineOn(e), () => EngineOff(e), () => EngineIdle(e), () => EngineStart(e) }), render => render());
        _engineLayersReady = true;
    }

    public static AudioClip Skid => Loop("Skid", VehicleRecipe("effect Skid"), () => Vehicle(EffectSounds.Skid()));
    public static AudioClip Brake => Loop("Brake", VehicleRecipe("effect Brake"), () => Vehicle(EffectSounds.Brake()));
    public static AudioClip Wind => Loop("Wind", VehicleRecipe("effect Wind"), () => Vehicle(EffectSounds.Wind()));
    public static AudioClip Turbo => Loop("Turbo", VehicleRecipe("effect Turbo"), () => Vehicle(EffectSounds.Turbo()));
    public static AudioClip Reversing => Loop("Reversing", VehicleRecipe("effect Reversing"), () => Vehicle(EffectSounds.Reversing()));

    /// <summary>Blow-off valve variants; the car picks one at random per shift.</summary>
    public static AudioClip[] TurboBlows =>
        [Shot("TurboBlow_0", VehicleRecipe("effect TurboBlow 0"), () => Vehicle(EffectSounds.TurboBlow(0))), Shot("TurboBlow_1", VehicleRecipe("effect TurboBlow 1"), () => Vehicle(EffectSounds.TurboBlow(1)))];

    public static AudioClip Crash => Shot("Crash", $"effect Crash at level {HitLevel}", () => Scaled(EffectSounds.Crash(), HitLevel));
    public static AudioClip ZombieHit => Shot("ZombieHit", $"effect ZombieHit at level {HitLevel}", () => Scaled(EffectSounds.ZombieHit(), HitLevel));
    public static AudioClip Coin => Shot("Coin", "effect Coin", EffectSounds.Coin);
    public static AudioClip Prize => Shot("Prize", "effect Prize", EffectSounds.Prize);
    public static AudioClip Click => Shot("Click", "effect Click", EffectSounds.Click);
    public static AudioClip Bonus => Shot("Bonus", "effect Bonus", EffectSounds.Bonus);

    /// <summary>The music of a menu scene (one of <see cref="Menus"/>).</summary>
    public static AudioClip MenuMusic(string menu)
    {
        int i = Menus.ToList().IndexOf(menu);
        if (i < 0) throw new ArgumentException($"No music for menu \"{menu}\"; there is music for {string.Join(", ", Menus)}.", nameof(menu));
        return Music("Music_" + menu, MenuStyles[i]);
    }

    /// <summary>
    /// The music of a menu, done at once when it is at hand (rendered, or held by the cache); else rendered on the thread
    /// pool, so the menu shows at once and its music joins when ready (the very first start, with nothing cached yet).
    /// </summary>
    public static Task<AudioClip> MenuMusicWhenReady(string menu)
    {
        int i = Menus.ToList().IndexOf(menu);
        if (i < 0) throw new ArgumentException($"No music for menu \"{menu}\"; there is music for {string.Join(", ", Menus)}.", nameof(menu));
        string name = "Music_" + menu;
        var cache = _cache;
        bool atHand = cache == null || (Clips.TryGetValue(name, out var clip) && clip.IsValueCreated) || cache.Has(name, MusicRecipe(MenuStyles[i]));
        return atHand ? Task.FromResult(MenuMusic(menu)) : Task.Run(() => MenuMusic(menu));
    }

    /// <summary>The driving music of a world theme.</summary>
    public static AudioClip ThemeMusic(WorldTheme theme) => Music("Music_" + theme.Name, theme.Scenery switch
    {
        SceneryKind.Coast => CoastStyle,
        SceneryKind.Canyon => CanyonStyle,
        _ => CityStyle,
    });

    private static readonly object MusicPreparedLock = new();
    private static Task? _musicPrepared;

    /// <summary>
    /// Renders every music loop on the thread pool, the first scene's own first, and returns at once: started at launch,
    /// the loops are ready by the time the player reaches their scenes. A scene that comes sooner renders its own
    /// loop itself or waits for the one under way; a loop is never rendered twice. Later calls return the same task.
    /// </summary>
    public static Task PrepareMusic(string? firstScene = null)
    {
        lock (MusicPreparedLock)
        {
            return _musicPrepared ??= Task.Run(() =>
            {
                // Each loop with the scenes it plays in: a menu's own, and every level of a theme's world.
                var loops = Menus.Select(m => (Scenes: new[] { m }, Render: (Func<AudioClip>)(() => MenuMusic(m))))
                    .Concat(WorldThemes.All.Select(t => (Scenes: LevelTable.All.Where(p => p.Theme == t).Select(p => p.SceneName).ToArray(), Render: (Func<AudioClip>)(() => ThemeMusic(t)))))
                    .OrderBy(loop => loop.Scenes.Contains(firstScene) ? 0 : 1);
                foreach (var loop in loops) loop.Render();
            });
        }
    }

    /// <summary>Every clip by name, for tests and for writing them out to check by ear.</summary>
    public static IEnumerable<(string Name, AudioClip Clip, bool Loops)> All()
    {
        foreach (var e in Enum.GetValues<EngineClass>())
        {
            yield return ($"EngineOn_{e}", EngineOn(e), true);
            yield return ($"EngineOff_{e}", EngineOff(e), true);
            yield return ($"EngineIdle_{e}", EngineIdle(e), true);
            yield return ($"EngineStart_{e}", EngineStart(e), false);
        }
        yield return ("Skid", Skid, true);
        yield return ("Brake", Brake, true);
        yield return ("Wind", Wind, true);
        yield return ("Turbo", Turbo, true);
        yield return ("Reversing", Reversing, true);
        var blows = TurboBlows;
        for (int i = 0; i < blows.Length; i++) yield return ($"TurboBlow_{i}", blows[i], false);
        yield return ("Crash", Crash, false);
        yield return ("ZombieHit", ZombieHit, false);
        yield return ("Coin", Coin, false);
        yield return ("Prize", Prize, false);
        yield return ("Click", Click, false);
        yield return ("Bonus", Bonus, false);
        foreach (var m in Menus) yield return ("Music_" + m, MenuMusic(m), true);
        foreach (var t in WorldThemes.All) yield return ("Music_" + t.Name, ThemeMusic(t), true);
    }

    private static Chord Maj(int root) => new(root, false);
    private static Chord Min(int root) => new(root, true);

    // Menus: unhurried and warm; each its own key and colour so moving between them is heard.
    private static readonly Style[] MenuStyles =
    [
        new("MainMenu", 104f, [Maj(60), Maj(67), Min(69), Maj(65), Maj(60), Maj(67), Maj(65), Maj(67)], 2, false, Lead.Bell, 3),
        new("GameScreen", 96f, [Maj(62), Min(71), Maj(67), Maj(69), Maj(62), Min(71), Maj(67), Maj(69)], 1, false, Lead.Pluck, 5),
        new("LevelMenu", 110f, [Min(57), Maj(65), Maj(60), Maj(67), Min(57), Maj(65), Maj(60), Maj(64)], 1, true, Lead.Pluck, 7),
        new("TrackMenu", 100f, [Maj(65), Maj(60), Min(62), Maj(70), Maj(65), Maj(60), Min(62), Maj(60)], 0, false, Lead.Bell, 11),
        new("Garage", 92f, [Min(62), Maj(70), Maj(65), Maj(60), Min(62), Maj(70), Maj(65), Maj(69)], 1, false, Lead.Saw, 13, Swing: 0.3f),
    ];

    private static readonly Style CoastStyle = new("Coast", 122f, [Maj(64), Maj(71), Min(61), Maj(69), Maj(64), Maj(71), Maj(69), Maj(71)], 3, true, Lead.Bell, 17);
    private static readonly Style CanyonStyle = new("Canyon", 98f, [Min(57), Maj(55), Maj(53), Maj(52), Min(57), Maj(55), Maj(53), Maj(52)], 2, true, Lead.Pluck, 19, Swing: 0.4f);
    private static readonly Style CityStyle = new("City", 112f, [Min(56), Maj(64), Maj(59), Maj(61), Min(56), Maj(64), Maj(59), Maj(63)], 3, true, Lead.Saw, 23, PadLevel: 0.3f);

    private static AudioClip Music(string name, Style style) =>
        Get(name, MusicRecipe(style), () => AudioClip.FromSamples(name, SynthTools.Rate, 1, EvenLoudness(MusicSynth.Render(style))));

    private static string MusicRecipe(Style s) => FormattableString.Invariant(
        $"music {s.Name} {s.Bpm} bpm, bars {string.Join(' ', s.Bars.Select(b => $"{b.Root}{(b.Minor ? "m" : "")}"))}, drums {s.Drums}, eighths {s.BassOnEighths}, lead {s.LeadVoice}, seed {s.Seed}, swing {s.Swing}, pad {s.PadLevel}; rms {MusicRms}, peak {MusicPeakLimit}, {SynthTools.Rate} Hz");

    private static string VehicleRecipe(string sound) => FormattableString.Invariant($"{sound} at level {VehicleLevel}");

    /// <summary>Every piece of music at one loudness (its RMS), so moving between scenes never jumps; the peak stays under full scale.</summary>
    public const float MusicRms = 0.185f;
    private const float MusicPeakLimit = 0.95f;

    private static float[] EvenLoudness(float[] samples)
    {
        double sum = 0;
        float peak = 1e-9f;
        foreach (var x in samples)
        {
            sum += (double)x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        float rms = (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
        return rms <= 0f ? samples : Scaled(samples, MathF.Min(MusicRms / rms, MusicPeakLimit / peak));
    }

    /// <summary>Loops are rendered this much longer than they play and cross-faded end into start: noise and filters carry no state across the seam.</summary>
    internal const int LoopCrossfadeFrames = 3528;

    private static AudioClip Loop(string name, string recipe, Func<float[]> render) =>
        Get(name, FormattableString.Invariant($"loop of {recipe}, cross-faded over {LoopCrossfadeFrames} frames at {SynthTools.Rate} Hz"),
            () => ClipSynth.Loopable(AudioClip.FromSamples(name, SynthTools.Rate, 1, render()), LoopCrossfadeFrames / (float)SynthTools.Rate));

    private static AudioClip Shot(string name, string recipe, Func<float[]> render) =>
        Get(name, FormattableString.Invariant($"one-shot of {recipe} at {SynthTools.Rate} Hz"), () => AudioClip.FromSamples(name, SynthTools.Rate, 1, render()));

    private static float[] Vehicle(float[] samples) => Scaled(samples, VehicleLevel);

    private static float[] Scaled(float[] samples, float level)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= level;
        return samples;
    }

    private static AudioClip Get(string name, string recipe, Func<AudioClip> make) =>
        Clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => _cache is { } cache ? cache.GetOrRender(name, recipe, make) : make())).Value;
}
