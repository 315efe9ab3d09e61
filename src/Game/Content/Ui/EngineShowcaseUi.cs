/*
 * Builds a self-contained settings screen that exercises the engine's widgets with sound it
 * synthesises itself. Build creates the canvas and the audio first, then the panel, and then fills
 * it section by section; the audio has to come early because the widgets' listeners capture it.
 * State lives in those closures, in the one shared ShowcaseAudio and in the widgets. The only
 * per-frame work is EngineRev, which moves the engine's pitch while the rev button is held or the
 * sound is dying down. Sections are placed by absolute offsets from the panel's top-left corner,
 * so a taller one needs the rows below it moved by hand.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Content.Ui;

/// <summary>
/// The showcase's settings panel: every widget of the engine in the layout a player meets in the game — control type
/// options, sliders with value labels, the drive-mode bar with its buttons, sound switches, a held "rev" button, a
/// scrolling paint list with its bar, and the save / cancel row with a disabled reset.
/// </summary>
public static class EngineShowcaseUi
{
    private const float PanelWidth = 860f;
    private const float PanelHeight = 640f;
    private const float Margin = 36f;
    /// <summary>
    /// The left column runs from 36 to 416 and the right one starts at 456, leaving a gutter of 40.
    /// The right width follows as 860 - 456 - 36 = 368.
    /// </summary>
    private const float LeftWidth = 380f;
    private const float RightX = 456f;
    private const float RightWidth = PanelWidth - RightX - Margin;

    /// <summary>
    /// The order here is the order of the swatches, and the first entry is the paint previewed at
    /// the start. Each name also becomes its swatch's object name.
    /// </summary>
    private static readonly (string Name, uint Rgb)[] Paints =
    [
        ("Racing orange", 0xFF7A1A), ("Signal red", 0xD7263D), ("Cherry", 0x8E1B3A), ("Sunburst", 0xF5B700),
        ("Lime", 0x8CC63F), ("Forest", 0x1E7B4B), ("Teal", 0x11A3A3), ("Sky", 0x3FA9F5),
        ("Cobalt", 0x2151C9), ("Violet", 0x6B3FC9), ("Magenta", 0xC93FA9), ("Pearl", 0xF2F2EE),
        ("Silver", 0xA9B0BA), ("Graphite", 0x4A4F57), ("Midnight", 0x1B1F2A), ("Bronze", 0x9C6B3C),
    ];

    public static void Build(World world)
    {
        var style = UiStyle.Default;
        var group = world.CreateObject("CanvasGroup");
        var canvas = UiFactory.CreateCanvas(world, "Canvas", group);
        var audio = BuildAudio(world);

        // A soft shadow under the panel lifts it off the 3D view.
        var shadow = UiFactory.CreateImage("PanelShadow", canvas.SceneObject, new Colour(0f, 0f, 0f, 0.35f), 18f);
        shadow.RaycastTarget = false;
        // Eight units larger than the panel and shifted by (6, -8), so it shows 10 units on the
        // right and 12 below, and stays hidden at the left and top. It is created before the panel
        // so that the panel covers it.
        shadow.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(6f, -8f), new Vector2(PanelWidth + 8f, PanelHeight + 8f));

        var panel = UiFactory.CreateImage("SettingsPanel", canvas.SceneObject, style.Panel, 18f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = style.PanelOutline;
        panel.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        var p = panel.SceneObject;

        var title = UiFactory.CreateText("Title", p, "Settings", 32, style.Text, TextAlignment.MiddleLeft, bold: true);
        Place(title, Margin, 26f, 400f, 40f);
        var subtitle = UiFactory.CreateText("Subtitle", p, "Controls, sound and paint – saved when you press Save", 17, style.MutedText, TextAlignment.MiddleLeft);
        Place(subtitle, Margin, 66f, 600f, 24f);
        var close = UiFactory.CreateButton("CloseButton", p, "×", style);
        // Relies on CreateButton having made a Text child; without one this line would throw.
        close.GetComponentInChildren<Text>()!.FontSize = 30;
        Place(close, PanelWidth - Margin - 44f, 28f, 44f, 44f);
        Divider(p, "HeaderDivider", 106f, style);

        BuildControls(p, style, audio);
        BuildSound(p, style, audio, world);
        BuildPaint(p, style, audio);
        BuildFooter(p, style, audio);

        close.Clicked.AddListener(audio.Click);
    }

    private static void BuildControls(SceneObject p, UiStyle style, ShowcaseAudio audio)
    {
        Section(p, "CONTROLS", Margin, 124f, style);

        Label(p, "Control type", Margin, 152f, LeftWidth, style);
        var options = UiFactory.CreateElement("ControlTypeOptions", p);
        Place(options, Margin, 182f, LeftWidth, 46f);
        var layout = options.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        var exclusive = options.SceneObject.AddComponent<ToggleGroup>();
        string[] names = ["TiltControlToggle", "ButtonControlToggle", "WheelControlToggle"];
        string[] labels = ["Tilt", "Buttons", "Wheel"];
        for (int i = 0; i < names.Length; i++)
        {
            var option = UiFactory.CreateOption(names[i], options.SceneObject, labels[i], exclusive, isOn: i == 1, style);
            // The 20 is the two gaps of 10 between three options, so each is (380 - 20) / 3 = 120
            // wide and the row fills the column exactly.
            option.Rect().SizeDelta = new Vector2((LeftWidth - 20f) / 3f, 46f);
            // Choosing an option also switches the previous one off. Reacting only to "on" gives
            // one click per choice instead of two.
            option.ValueChanged.AddListener(on => { if (on) audio.Click(); });
        }

        var sensitivity = LabelledSlider(p, "ControlSensitivitySlider", "Steering sensitivity", Margin, 248f, LeftWidth, 0.5f, 2f, 1f, false, style,
            v => v.ToString("F2", CultureInfo.InvariantCulture));
        sensitivity.ValueChanged.AddListener(_ => audio.Tick());

        Label(p, "Drive mode", Margin, 332f, LeftWidth, style);
        var modeText = UiFactory.CreateText("DriveModeText", p, "", style.FontSize, style.Text, TextAlignment.MiddleRight, bold: true);
        // Shares the caption's rectangle but is right-aligned, so both sit on one line. It stays
        // empty until ShowMode runs.
        Place(modeText, Margin, 332f, LeftWidth, 26f);
        var drift = UiFactory.CreateButton("DriftButton", p, "Drift", style);
        Place(drift, Margin, 364f, 88f, 42f);
        var race = UiFactory.CreateButton("RaceButton", p, "Race", style);
        Place(race, Margin + LeftWidth - 88f, 364f, 88f, 42f);
        var bar = UiFactory.CreateScrollbar("DriveModeScrollbar", p, SliderDirection.LeftToRight, style);
        // Runs from x 140 to 312, which leaves 16 units to the button on either side.
        Place(bar, Margin + 104f, 378f, LeftWidth - 208f, 14f);
        bar.Size = 0.12f;
        bar.NumberOfSteps = 6;   // 0, 2, 4 … 10

        // The single source for the drive mode, from 0 to 10, captured by all three listeners
        // below. The bar holds it as a fraction, so 8 becomes 0.8.
        float mode = 8f;
        void ShowMode()
        {
            // Set without notifying, because the bar's own listener calls ShowMode; a notifying
            // write would call back into that listener.
            bar.SetValueWithoutNotify(mode / 10f);
            modeText.Value = mode.ToString("0", CultureInfo.InvariantCulture) + " / 10";
        }
        // Rounding removes float error from the step fractions, so a bar value near 0.6 gives
        // exactly 6.
        bar.ValueChanged.AddListener(v => { mode = MathF.Round(v * 10f); ShowMode(); audio.Tick(); });
        // Clamping holds the ends: from 8, Race gives 10, and another press stays at 10 but still
        // clicks.
        race.Clicked.AddListener(() => { mode = Math.Clamp(mode + 2f, 0f, 10f); ShowMode(); audio.Click(); });
        drift.Clicked.AddListener(() => { mode = Math.Clamp(mode - 2f, 0f, 10f); ShowMode(); audio.Click(); });
        // Brings the bar and the empty label to the starting mode; no listener has run by now.
        ShowMode();
    }

    private static void BuildSound(SceneObject p, UiStyle style, ShowcaseAudio audio, World world)
    {
        Section(p, "SOUND", RightX, 124f, style);

        // Starts on because BuildAudio has already started the music. The effects switch likewise
        // matches the initial EffectsOn; change either default on both sides.
        var music = UiFactory.CreateSwitch("MusicToggle", p, "Music", isOn: true, style);
        Place(music, RightX, 150f, RightWidth, 44f);
        music.ValueChanged.AddListener(on => { if (on) audio.Music.Play(); else audio.Music.Stop(); });
        var effects = UiFactory.CreateSwitch("SoundEffectsToggle", p, "Sound effects", isOn: true, style);
        Place(effects, RightX, 200f, RightWidth, 44f);
        // Mutes only clicks and ticks. The engine sound does not consult this flag.
        effects.ValueChanged.AddListener(on => audio.EffectsOn = on);

        var volume = LabelledSlider(p, "MasterVolumeSlider", "Master volume", RightX, 248f, RightWidth, 0f, 100f, 80f, true, style,
            v => v.ToString("0", CultureInfo.InvariantCulture) + " %");
        // Without an audio system the mixer is null; the slider then still moves and updates its
        // label but changes no volume.
        var mixer = world.GetSystem<AudioSystem>()?.Mixer;
        // Repeats the slider's starting 80 as a fraction, since the listener is attached later and
        // hears only later changes.
        if (mixer != null) mixer.MasterVolume = 0.8f;
        volume.ValueChanged.AddListener(v => { if (mixer != null) mixer.MasterVolume = v / 100f; });

        Label(p, "Engine", RightX, 332f, RightWidth, style);
        var rev = UiFactory.CreateButton("RevButton", p, "Hold to rev the engine", style, primary: true);
        Place(rev, RightX, 362f, RightWidth, 46f);
        var engine = audio.Engine.SceneObject.AddComponent<EngineRev>();
        // Assigned after the component is added; until then its null check keeps it idle.
        engine.Source = audio.Engine;
        rev.Pressed.AddListener(engine.Press);
        rev.Released.AddListener(engine.Release);
    }

    private static void BuildPaint(SceneObject p, UiStyle style, ShowcaseAudio audio)
    {
        Divider(p, "PaintDivider", 424f, style);
        Section(p, "PAINT", Margin, 438f, style);
        var chip = UiFactory.CreateImage("PaintPreview", p, Colour.FromHex(Paints[0].Rgb), 8f);
        chip.RaycastTarget = false;
        Place(chip, Margin + 80f, 440f, 16f, 16f);
        var paintName = UiFactory.CreateText("PaintName", p, Paints[0].Name, 17, style.Text, TextAlignment.MiddleLeft);
        Place(paintName, Margin + 104f, 436f, 300f, 24f);

        var view = UiFactory.CreateScrollView("ScrollView", p, horizontal: true, vertical: false, style);
        Place(view, Margin, 466f, PanelWidth - 2f * Margin, 72f);
        // Depends on the scroll view having created its content object.
        var content = view.Content!;
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.Padding = new UiPadding(4f, 4f, 4f, 4f);
        // The row must grow with its children for scrolling to work: 16 swatches of 52, 15 gaps of
        // 10 and 8 of padding make 990, against a view 788 wide.
        row.FitContent = true;
        foreach (var (name, rgb) in Paints)
        {
            var swatch = UiFactory.CreateImage(name, content.SceneObject, Colour.FromHex(rgb), 10f);
            swatch.OutlineWidth = 2f;
            swatch.OutlineColour = new Colour(1f, 1f, 1f, 0.25f);
            swatch.Rect().SizeDelta = new Vector2(52f, 52f);
            var button = swatch.SceneObject.AddComponent<Button>();
            button.TargetGraphic = swatch;
            // Declared inside the loop, so each listener keeps its own colour, just as it keeps
            // its own name from the tuple.
            var color = swatch.Colour;
            button.Clicked.AddListener(() => { chip.Colour = color; paintName.Value = name; audio.Click(); });
        }
        var bar = UiFactory.CreateScrollbar("PaintScrollbar", p, SliderDirection.LeftToRight, style);
        Place(bar, Margin, 546f, PanelWidth - 2f * Margin, 8f);
        // This link ties the bar to the view; placing it underneath does not.
        view.HorizontalScrollbar = bar;
    }

    private static void BuildFooter(SceneObject p, UiStyle style, ShowcaseAudio audio)
    {
        var reset = UiFactory.CreateButton("ResetButton", p, "Reset", style);
        Place(reset, Margin, 572f, 140f, 46f);
        reset.Interactable = false;   // nothing changed yet: nothing to reset
        var cancel = UiFactory.CreateButton("CancelButton", p, "Cancel", style);
        // Counted from the right margin: Cancel spans 508 to 658 and Save 668 to 824, 10 apart.
        Place(cancel, PanelWidth - Margin - 316f, 572f, 150f, 46f);
        var save = UiFactory.CreateButton("SaveButton", p, "Save", style, primary: true);
        Place(save, PanelWidth - Margin - 156f, 572f, 156f, 46f);
        cancel.Clicked.AddListener(audio.Click);
        save.Clicked.AddListener(audio.Click);
    }

    /// <summary>
    /// Takes 66 units of height: a caption line, then the slider 30 below it. The format function
    /// is used twice, for the first text and for each change, so both read alike.
    /// </summary>
    private static Slider LabelledSlider(SceneObject p, string name, string label, float x, float y, float width, float min, float max, float value,
        bool whole, UiStyle style, Func<float, string> format)
    {
        Label(p, label, x, y, width, style);
        var slider = UiFactory.CreateSlider(name, p, min, max, value, whole, style);
        Place(slider, x, y + 30f, width, 36f);
        // The value label is the slider's child "ValueText", right-aligned on the label's line.
        var valueText = UiFactory.CreateText("ValueText", slider.SceneObject, format(value), style.FontSize, style.Accent, TextAlignment.MiddleRight, bold: true);
        // The label's bottom-right corner sits 4 above the slider's top-right corner. With a
        // height of 26 it covers y to y + 26, exactly the caption's line.
        valueText.Rect().Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 4f), new Vector2(120f, 26f));
        slider.ValueChanged.AddListener(v => valueText.Value = format(v));
        return slider;
    }

    private static void Section(SceneObject p, string title, float x, float y, UiStyle style)
    {
        var text = UiFactory.CreateText(title + "Heading", p, title, 15, style.Accent, TextAlignment.MiddleLeft, bold: true);
        Place(text, x, y, 300f, 20f);
    }

    private static void Label(SceneObject p, string value, float x, float y, float width, UiStyle style)
    {
        // The object's name is built from the visible text, so rewording a caption also renames
        // its object.
        var text = UiFactory.CreateText(value + "Label", p, value, style.FontSize, style.Text, TextAlignment.MiddleLeft);
        Place(text, x, y, width, 26f);
    }

    private static void Divider(SceneObject p, string name, float y, UiStyle style)
    {
        var line = UiFactory.CreateImage(name, p, style.PanelOutline);
        line.RaycastTarget = false;
        Place(line, Margin, y, PanelWidth - 2f * Margin, 1.5f);
    }

    /// <summary>Puts an element at an offset from its parent's top-left corner (x right, y down) with a size.</summary>
    private static void Place(Component c, float x, float yDown, float width, float height) =>
        c.Rect().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -yDown), new Vector2(width, height));

    /// <summary>
    /// Music and engine get their own sources because each loops at its own volume and the engine
    /// changes pitch; clicks and ticks share the root's source. Music starts at once, while the
    /// engine waits for a press.
    /// </summary>
    private static ShowcaseAudio BuildAudio(World world)
    {
        var root = world.CreateObject("ShowcaseAudio");
        var effects = root.AddComponent<AudioSource>();

        var musicObject = world.CreateObject("Music", root);
        var music = musicObject.AddComponent<AudioSource>();
        // A quiet A-minor pad: three tones of whole periods in two seconds, so the loop has no seam.
        music.Clip = ClipSynth.Mix("Pad",
            (ClipSynth.Tone("A3", 220f, 2f), 0.35f),
            (ClipSynth.Tone("C4", 261.5f, 2f, Waveform.Triangle), 0.25f),
            (ClipSynth.Tone("E4", 329.5f, 2f), 0.2f));
        // Seamless only while each tone completes whole periods: 220, 261.5 and 329.5 Hz over 2 s
        // give 440, 523 and 659. At 261.6 Hz there would be 523.2, and a jump at the loop point.
        music.Loop = true;
        music.Volume = 0.35f;
        music.Play();

        var engineObject = world.CreateObject("Engine", root);
        var engine = engineObject.AddComponent<AudioSource>();
        // Unlike the pad, this mix does not meet its own start: 55 Hz over 1.1 s is 60.5 periods,
        // and the noise has no period. Hence the pass through Loopable.
        engine.Clip = ClipSynth.Loopable(ClipSynth.Mix("Engine",
            (ClipSynth.Tone("Fundamental", 55f, 1.1f, Waveform.Sawtooth), 0.45f),
            (ClipSynth.Tone("Firing", 110f, 1.1f, Waveform.Square), 0.18f),
            (ClipSynth.Noise("Rumble", 1.1f, brightness: 0.08f, seed: 3), 0.25f)), 0.1f);
        engine.Loop = true;
        engine.Volume = 0.6f;

        var click = ClipSynth.Envelope(ClipSynth.Sweep("Click", 1800f, 900f, 0.05f, Waveform.Triangle, 0.5f), 0.002f, 0f, 1f, 0.04f);
        var tick = ClipSynth.Envelope(ClipSynth.Tone("Tick", 2400f, 0.02f, Waveform.Sine, 0.2f), 0.001f, 0f, 1f, 0.015f);
        return new ShowcaseAudio(effects, music, engine, click, tick);
    }

    /// <summary>
    /// One instance is shared by all listeners, so a change of EffectsOn applies from the next
    /// click or tick.
    /// </summary>
    private sealed class ShowcaseAudio(AudioSource effects, AudioSource music, AudioSource engine, AudioClip click, AudioClip tick)
    {
        public AudioSource Music { get; } = music;
        public AudioSource Engine { get; } = engine;
        public bool EffectsOn { get; set; } = true;

        public void Click()
        {
            if (EffectsOn) effects.PlayOneShot(click);
        }

        /// <summary>
        /// Quieter than a click, as a slider drag can trigger it many times in a row.
        /// </summary>
        public void Tick()
        {
            if (EffectsOn) effects.PlayOneShot(tick, 0.6f);
        }
    }

    /// <summary>Revs the showcase engine while its button is held and lets it fall back to idle, then silence, when let go.</summary>
    public sealed class EngineRev : Behaviour
    {
        public AudioSource? Source;
        public float IdlePitch = 0.8f;
        public float FullPitch = 2.2f;
        /// <summary>
        /// Pitch units per second, both up and down: from 0.8 to 2.2 takes 1.4 / 1.6 = 0.875 s.
        /// </summary>
        public float RevPerSecond = 1.6f;
        private bool _held;

        public void Press()
        {
            _held = true;
            // Only a silent engine is reset to idle pitch. Pressed again while still falling, it
            // climbs from its current pitch without a jump or restart.
            if (Source != null && !Source.IsPlaying)
            {
                Source.Pitch = IdlePitch;
                Source.Play();
            }
        }

        /// <summary>
        /// Only clears the flag; OnFrameStep then lowers the pitch and stops the source.
        /// </summary>
        public void Release() => _held = false;

        protected override void OnFrameStep()
        {
            if (Source == null || !Source.IsPlaying) return;
            float target = _held ? FullPitch : IdlePitch;
            // The step is scaled by frame time and ends exactly on the target: at 0.05 s a frame
            // it is 0.08. That exact landing lets the check below detect idle.
            Source.Pitch = GameMath.MoveTowards(Source.Pitch, target, RevPerSecond * Time.DeltaTime);
            // The held test matters at the start, when the pitch is still at idle and would
            // otherwise end the sound at once. After a very short tap the source stops on the next
            // step.
            if (!_held && Source.Pitch <= IdlePitch) Source.Stop();
        }
    }
}
