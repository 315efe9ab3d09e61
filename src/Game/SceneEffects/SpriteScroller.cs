/*
 * Runs a timed loop on the local position: OnStart parks the sprite hidden at x 0.4, doScroll
 * moves it once game time reaches scrollTime, and resetScroll parks it again with a later
 * scrollTime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.SceneEffects;

/// <summary>
/// A sprite that now and then drifts leftwards across the view while fading out, then waits 30 to 60 seconds for its
/// next pass (a bird, a glint).
/// </summary>
public sealed class SpriteScroller : Behaviour
{
    public float scrollSpeed = 25f;
    public int scrollDirection;
    public bool randomLoop = true;
    public Vector2 startPosition;
    public float scrollTime;

    [NotCloned] private SpriteRenderer? _sprite;

    protected override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        // Must follow the lookup above, because it hides the sprite through _sprite.
        setStartPosition();
    }

    public void setStartPosition()
    {
        float y = Transform.LocalPosition.Y;
        startPosition = new Vector2(0.4f, y);
        Transform.LocalPosition = new Vector3(0.4f, y, 0f);
        scrollTime = Time.Time + World.Random.Range(1f, 30f);
        if (_sprite != null) _sprite.Enabled = false;
    }

    protected override void OnFrameStep() => doScroll();

    public void doScroll()
    {
        if (Time.Time < scrollTime) return;
        float f = Time.DeltaTime;
        if (_sprite != null) _sprite.Enabled = true;
        var p = Transform.LocalPosition;
        // At speed 25 a 1/60 s frame gives t of about 0.42, a step of 0.042; frames of 0.04 s or
        // longer clamp to 1, capping the step at 0.1.
        float t = GameMath.Clamp01(f * scrollSpeed);
        Transform.LocalPosition = new Vector3(GameMath.Lerp(p.X, p.X - 0.1f, t), p.Y, 0f);
        if (_sprite != null) _sprite.Alpha -= 2.2f * f;
        // With randomLoop off the drift simply continues past -0.3.
        if (randomLoop && Transform.LocalPosition.X < -0.3f) resetScroll();
    }

    public void resetScroll()
    {
        Transform.LocalPosition = new Vector3(0.4f, Transform.LocalPosition.Y, 0f);
        if (_sprite != null)
        {
            _sprite.Enabled = false;
            // Undoes the fade, which would otherwise carry into the next pass.
            _sprite.Alpha = 1f;
        }
        scrollTime = Time.Time + World.Random.Range(30f, 60f);
    }
}
