using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Raylib_cs;
using Transform = Engine.Core.Transform;

namespace Engine.UI;

/// <summary>
/// Runs the canvases: lays them out at the start of each frame (the screen size comes from the window, or from the
/// platform headless), routes the pointers of the <see cref="InputSystem"/> (touches, the mouse as finger 0, the
/// wheel) to the top-most element under them, moves the keyboard and pad focus (<see cref="UiFocusNavigator"/>), and
/// draws every canvas with the focus ring over the 3D view in windowed hosts. Inactive objects are neither hit nor drawn.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>Pixels a pointer must travel before a drag starts (widgets that drag at once skip it).</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    // The screen the fonts of every label were loaded for; unset when a canvas comes or goes.
    private Vector2? _fontsPreparedFor;
    private UiPointerRouter _router = null!;
    private UiFocusNavigator? _navigator;
    private UiDrawer? _drawer;
    private Vector2? _windowSize;

    public InputSystem Input { get; private set; } = null!;

    public Vector2 ScreenSize => _windowSize ?? new Vector2(World.Platform.ScreenWidth, World.Platform.ScreenHeight);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Screen pixels at the top held by a strip (a banner): every root canvas that does not ignore it is laid out
    /// in the screen below. 0 when nothing holds the top.
    /// </summary>
    public float ReservedTop { get; set; }

    /// <summary>The object whose graphic is under the mouse this frame.</summary>
    public SceneObject? HoveredObject { get; internal set; }

    internal UiFocusNavigator Navigator => _navigator ??= new UiFocusNavigator(this);

    /// <summary>The widget the keys and the pad act on, or null.</summary>
    public Selectable? Focused => Navigator.Focused;

    /// <summary>Whether the focus ring shows: a key or the pad moved the focus since the last pointer press.</summary>
    public bool FocusVisible => Navigator.Visible && Navigator.Focused != null;

    /// <summary>The open window that holds the focus, or null.</summary>
    public ModalPanel? TopModal => Navigator.TopModal;

    /// <summary>The colour of the focus ring; the skin's accent by default.</summary>
    public Colour FocusColour { get; set; } = UiStyle.Default.Accent;

    /// <summary>Puts the focus on a widget (null clears it), with or without the ring showing.</summary>
    public void SetFocus(Selectable? selectable, bool visible = true) => Navigator.Focus(selectable, visible);

    public bool IsHovered(SceneObject obj) => HoveredObject != null && !HoveredObject.IsRemoved && HoveredObject.Transform.IsChildOf(obj.Transform);

    protected internal override void OnAttached()
    {
        Input = World.GetSystem<InputSystem>()
            ?? throw new InvalidOperationException("The UiSystem reads the pointers from the InputSystem: add the InputSystem first.");
        _router = new UiPointerRouter(this);
        foreach (var canvas in World.FindComponents<Canvas>())
        {
            if (canvas.IsActiveAndEnabled) Register(canvas);
        }
        foreach (var modal in World.FindComponents<ModalPanel>())
        {
            if (modal.IsActiveAndEnabled) Navigator.ModalOpened(modal);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _fontsPreparedFor = null;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _fontsPreparedFor = null;
    }

    protected internal override void OnFrameBegin()
    {
        LayoutAll();
        _router.Process(Input);
        Navigator.Process(Input);
        if (Navigator.Focused is TextField field) field.TakeTyping(Input);
    }

    protected internal override void OnSceneUnloaded()
    {
        _router.Reset();
        Navigator.Reset();
        HoveredObject = null;
    }

    protected internal override void OnPollDevices()
    {
        if (Raylib.IsWindowReady()) _windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The draw calls the interface took in the last drawn frame (0 without a window).</summary>
    public int LastDrawCalls => _drawer?.DrawCalls ?? 0;

    protected internal override void OnDrawOverlay()
    {
        if (!Raylib.IsWindowReady()) return;
        LayoutAll();
        Navigator.Resolve();
        _drawer ??= new UiDrawer(World.Log);
        if (_fontsPreparedFor != ScreenSize)
        {
            _drawer.PrepareFonts(SortedCanvases());
            _fontsPreparedFor = ScreenSize;
        }
        _drawer.Draw(SortedCanvases(), ScreenSize);
        if (FocusVisible) _drawer.DrawFocusRing(Navigator.Focused!, FocusColour);
    }

    protected internal override void OnDetached()
    {
        _drawer?.Dispose();
        _drawer = null;
    }

    /// <summary>Lays out every canvas for the current screen (also done at the start of each frame).</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var rect = canvas.RectTransform;
            canvas.FitToScreen(rect);
            LayoutTree(canvas.Transform, rect);
        }
    }

    private static void LayoutTree(Transform t, RectTransform? rect)
    {
        if (rect != null) t.SceneObject.GetComponent<LayoutGroup>()?.ArrangeIfEnabled(rect);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var childRect = o.GetComponent<RectTransform>();
            childRect?.Layout(rect?.CachedRect ?? default);
            o.GetComponent<Selectable>()?.UpdateTint();
            LayoutTree(child, childRect);
        }
    }

    /// <summary>The object of the top-most raycast-target graphic under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var sorted = SortedCanvases();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var hit = HitTree(canvas.Transform, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    // Children are drawn after (over) their parent and later siblings over earlier ones: test in the reverse order.
    private static SceneObject? HitTree(Transform t, Vector2 p)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        var rect = o.GetComponent<RectTransform>();
        if (rect != null && o.GetComponent<RectMask>() is { Enabled: true } && !rect.ContainsScreenPoint(p)) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        if (rect == null || !HasRaycastTarget(o)) return null;
        return rect.ContainsScreenPoint(p) ? o : null;
    }

    private static bool HasRaycastTarget(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Canvases by sort order, ties in the order they appeared (a stable insertion sort, no allocation).</summary>
    internal List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder) j--;
            _sorted.Insert(j, c);
        }
        return _sorted;
    }
}
