using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Content.Ui;
using static Game.Content.Ui.UiPlacement;

namespace Game.Ads;

/// <summary>
/// A house video played full screen over the paused game: the trailer's shots pan and fade one into the next under
/// the ad's title and caption, with its countdown, a progress line and its soundtrack. From its skip time on a skip
/// button (Esc, the pad's B, Enter or a click) ends it as Skipped; at its length it ends Finished. While it plays the
/// game's clock stands and every other sound of the world is paused; both are given back however it ends, also when
/// the scene goes away under it. It takes the pointer and the keys, so nothing under it hears them.
/// </summary>
public sealed class VideoAdPlayer : Behaviour
{
    public const string ObjectName = "VideoAd";

    /// <summary>Draws over every canvas of the game.</summary>
    public const int SortOrder = 900;

    private const float FadeSeconds = 0.8f;

    // Every text the countdown and the skip hint can show, made once.
    private static readonly string[] Countdown = Enumerable.Range(0, (int)VideoAd.LongestSeconds + 1).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] SkipHints = Countdown.Select(n => "Skip in " + n).ToArray();
    private const float SoundtrackVolume = 0.8f;

    [NotCloned] private readonly List<AudioSource> _pausedSources = new();
    [NotCloned] private readonly List<Camera> _heldCameras = new();
    [NotCloned] private Action<ShowResult>? _ended;
    [NotCloned] private float? _heldTimeScale;
    [NotCloned] private Texture[]? _shots;
    [NotCloned] private bool _shotsDrawn;
    [NotCloned] private int _framesShown;
    [NotCloned] private bool _over;
    [NotCloned] private int _shownLeft = -1, _shownUntilSkip = -1;

    public VideoAd Ad { get; private set; } = null!;

    /// <summary>Seconds played, on the real clock (the game's stands still meanwhile).</summary>
    public float Elapsed { get; private set; }

    public bool CanSkip => Elapsed >= Ad.SkippableAfterSeconds;

    public float Remaining => MathF.Max(0f, Ad.LengthSeconds - Elapsed);

    public Button SkipButton { get; private set; } = null!;
    public Text CountdownText { get; private set; } = null!;
    public Text SkipHintText { get; private set; } = null!;
    public AudioSource Soundtrack { get; private set; } = null!;

    [NotCloned] private Image _shotA = null!, _shotB = null!;
    [NotCloned] private RectTransform _progress = null!;
    [NotCloned] private RectTransform _screen = null!;

    /// <summary>The video now playing in the world; null when none plays.</summary>
    public static VideoAdPlayer? Current(World world) => world.Find(ObjectName)?.GetComponent<VideoAdPlayer>();

    /// <summary>Starts the ad over the current scene; ended hears how it ended, once.</summary>
    public static VideoAdPlayer Play(World world, VideoAd ad, Action<ShowResult> ended)
    {
        var root = world.CreateObject(ObjectName);
        var player = root.AddComponent<VideoAdPlayer>();
        player.Ad = ad;
        player._ended = ended;
        player.Build();
        return player;
    }

    protected override void OnStart()
    {
        _heldTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        HoldSounds();
        HoldCameras();
        World.Log.Info($"Video ad '{Ad.AdId}' plays ({Ad.LengthSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s): {Ad.Title}");
    }

    protected override void OnFrameStep()
    {
        if (_over) return;
        // The opening (backdrop and texts) is on the screen for a frame before the shots are drawn behind it.
        if (!_shotsDrawn && _framesShown++ > 0) DrawShots();
        Elapsed += World.Time.UnscaledDeltaTime;
        if (Elapsed >= Ad.LengthSeconds)
        {
            End(ShowResult.Finished);
            return;
        }
        bool skippable = CanSkip;
        if (skippable && !SkipButton.SceneObject.ActiveSelf)
        {
            SkipButton.SceneObject.SetActive(true);
            // Shown with its ring: Enter or the pad's A skips at once.
            World.GetSystem<UiSystem>()?.SetFocus(SkipButton, visible: true);
        }
        SkipHintText.SceneObject.SetActive(!skippable);
        // The texts change once a second: written only then, so a playing video allocates nothing per frame.
        int untilSkip = WholeSeconds(Ad.SkippableAfterSeconds - Elapsed), left = WholeSeconds(Remaining);
        if (!skippable && untilSkip != _shownUntilSkip) SkipHintText.Value = SkipHints[Math.Min(_shownUntilSkip = untilSkip, SkipHints.Length - 1)];
        if (left != _shownLeft) CountdownText.Value = Countdown[Math.Min(_shownLeft = left, Countdown.Length - 1)];
        _progress.AnchorMax = new Vector2(Elapsed / Ad.LengthSeconds, 0f);
        if (skippable && World.GetSystem<InputSystem>()?.BackPressed == true)
        {
            Skip();
            return;
        }
        Animate();
    }

    protected override void OnRemove()
    {
        // The scene went away under the video: the game gets its clock back and nothing is earned; the scene's
        // cameras and sounds go with it.
        if (_over) return;
        _heldCameras.Clear();
        Finish(ShowResult.Failed);
    }

    /// <summary>The skip button's action: ends the video as Skipped once its skip time has come.</summary>
    public void Skip()
    {
        if (!_over && CanSkip) End(ShowResult.Skipped);
    }

    private void End(ShowResult result)
    {
        Finish(result);
        World.Remove(SceneObject);
    }

    private void Finish(ShowResult result)
    {
        _over = true;
        Soundtrack.Stop();
        ReleaseSounds();
        ReleaseCameras();
        if (_heldTimeScale is { } scale && World.Time.TimeScale == 0f) World.Time.TimeScale = scale;
        _heldTimeScale = null;
        World.Log.Info($"Video ad '{Ad.AdId}' ended: {result}.");
        var ended = _ended;
        _ended = null;
        ended?.Invoke(result);
    }

    // Drawn on the first frame the video shows, behind its opening (the backdrop and the texts are up already).
    private void DrawShots()
    {
        _shotsDrawn = true;
        _shots = AdTrailer.Shots(World, Ad);
        if (_shots is not { Length: > 0 }) return;
        _shotA.Sprite = Sprite.Of(_shots[0]);
        _shotA.Colour = Colour.White;
    }

    // Each shot holds its share of the video, slowly pushing in and across, and fades into the next.
    private void Animate()
    {
        if (_shots is not { Length: > 0 } shots) return;
        float share = Ad.LengthSeconds / shots.Length;
        int index = Math.Min((int)(Elapsed / share), shots.Length - 1);
        float into = Elapsed - index * share;
        Frame(_shotA, shots[index], into / share, index);
        bool fading = index + 1 < shots.Length && into > share - FadeSeconds;
        _shotB.SceneObject.SetActive(fading);
        if (fading)
        {
            Frame(_shotB, shots[index + 1], 0f, index + 1);
            _shotB.Colour = Colour.White.WithAlpha(GameMath.Clamp01((into - (share - FadeSeconds)) / FadeSeconds));
        }
    }

    // A shot covers the screen whatever its shape (cut at the sides or the top, never stretched), pushing in as it plays.
    private void Frame(Image image, Texture shot, float progress, int index)
    {
        if (image.Sprite?.Texture != shot) image.Sprite = Sprite.Of(shot);
        image.Colour = Colour.White;
        var screen = _screen.Size;
        float aspect = (float)shot.Width / shot.Height;
        var cover = screen.X / screen.Y > aspect ? new Vector2(screen.X, screen.X / aspect) : new Vector2(screen.Y * aspect, screen.Y);
        float push = 1.06f + 0.12f * progress;
        float across = (index % 2 == 0 ? 1f : -1f) * 0.04f * cover.X * (progress - 0.5f);
        image.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(across, 0f), cover * push);
    }

    // The largest size up to the design's at which the line fits its box; the service's texts vary in length.
    private static int Fitting(string text, int largest, float width)
    {
        int size = largest;
        while (size > 14 && TextMetrics.WidestLine(text, bold: true, size, 1f) > width) size--;
        return size;
    }

    private static int WholeSeconds(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds));

    // Every sound of the world stops where it is while the video's own plays.
    private void HoldSounds()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (audio != null)
        {
            foreach (var source in audio.Sources)
            {
                if (source == Soundtrack || source.Paused) continue;
                source.Paused = true;
                _pausedSources.Add(source);
            }
        }
        Soundtrack.Clip = AdTrailer.Soundtrack(Ad);
        Soundtrack.Loop = true;
        Soundtrack.Volume = SoundtrackVolume;
        // The player's sound switch holds for ads too.
        Soundtrack.Mute = AudioKeys.SoundEffects.Read(World.Prefs) == 0;
        Soundtrack.Play();
    }

    private void ReleaseSounds()
    {
        foreach (var source in _pausedSources)
        {
            if (!source.SceneObject.IsRemoved) source.Paused = false;
        }
        _pausedSources.Clear();
    }

    // The video covers the whole screen: the world under it is not drawn meanwhile.
    private void HoldCameras()
    {
        foreach (var camera in World.FindComponents<Camera>())
        {
            if (!camera.Enabled) continue;
            camera.Enabled = false;
            _heldCameras.Add(camera);
        }
    }

    private void ReleaseCameras()
    {
        foreach (var camera in _heldCameras)
        {
            if (!camera.SceneObject.IsRemoved) camera.Enabled = true;
        }
        _heldCameras.Clear();
    }

    private void Build()
    {
        var style = MenuSkin.Style;
        Soundtrack = SceneObject.AddComponent<AudioSource>();
        Soundtrack.SpatialBlend = 0f;
        var canvas = MenuSkin.CreateCanvas(World, SceneObject);
        canvas.SortOrder = SortOrder;
        canvas.IgnoresReservedTop = true;
        var c = canvas.SceneObject;

        // Takes every press: nothing under the video hears the pointer.
        var screen = UiFactory.CreateImage("Screen", c, Colour.Black);
        screen.Fill();
        _screen = screen.Rect();
        var s = screen.SceneObject;
        s.AddComponent<ModalPanel>();
        _shotA = UiFactory.CreateImage("ShotA", s, AdTrailer.BackdropOf(Ad));
        _shotA.RaycastTarget = false;
        _shotA.Fill();
        _shotB = UiFactory.CreateImage("ShotB", s, Colour.Clear);
        _shotB.RaycastTarget = false;
        _shotB.Fill();
        _shotB.SceneObject.SetActive(false);

        var shade = UiFactory.CreateImage("Shade", s, new Colour(0f, 0f, 0f, 0.55f));
        shade.RaycastTarget = false;
        shade.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 190f));

        var badge = UiFactory.CreateImage("AdBadge", s, new Colour(1f, 0.8f, 0.2f, 0.95f), 8f);
        badge.RaycastTarget = false;
        badge.At(TopLeft, new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(58f, 32f));
        UiFactory.CreateText("Text", badge.SceneObject, "AD", 20, new Colour(0.1f, 0.08f, 0.02f), bold: true).Fill();

        var clock = UiFactory.CreateImage("Countdown", s, new Colour(0f, 0f, 0f, 0.6f), 26f);
        clock.RaycastTarget = false;
        clock.OutlineWidth = 2f;
        clock.OutlineColour = Colour.White.WithAlpha(0.7f);
        clock.At(TopRight, new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(52f, 52f));
        CountdownText = UiFactory.CreateText("Text", clock.SceneObject, Countdown[Math.Min(WholeSeconds(Ad.LengthSeconds), Countdown.Length - 1)], 24, Colour.White, bold: true);
        CountdownText.Fill();

        string titleText = Ad.Title.ToUpperInvariant();
        var title = UiFactory.CreateText("TitleText", s, titleText, Fitting(titleText, 22, 900f), style.Accent, TextAlignment.MiddleLeft, bold: true);
        title.At(BottomLeft, new Vector2(0f, 0f), new Vector2(48f, 112f), new Vector2(900f, 34f));
        var caption = UiFactory.CreateText("CaptionText", s, Ad.Caption, Fitting(Ad.Caption, 40, 900f), Colour.White, TextAlignment.MiddleLeft, bold: true);
        caption.ShadowColour = new Colour(0f, 0f, 0f, 0.6f);
        caption.At(BottomLeft, new Vector2(0f, 0f), new Vector2(48f, 50f), new Vector2(900f, 60f));

        SkipHintText = UiFactory.CreateText("SkipHint", s, "", 20, Colour.White.WithAlpha(0.8f), TextAlignment.MiddleRight);
        SkipHintText.At(BottomRight, new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(220f, 48f));
        SkipButton = UiFactory.CreateButton("SkipButton", s, "Skip  ▶▶", style);
        SkipButton.At(BottomRight, new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(180f, 52f));
        SkipButton.Clicked.AddListener(Skip);
        SkipButton.SceneObject.SetActive(false);

        var line = UiFactory.CreateImage("Progress", s, style.Accent);
        line.RaycastTarget = false;
        line.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 6f));
        _progress = line.Rect();
    }
}
