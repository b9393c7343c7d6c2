using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Player;

/// <summary>
/// An on-screen stick built from two interface images: the background on its own object and the knob on its
/// first child. A finger (or the mouse) pressed and dragged on the background moves the knob and sets the
/// stick's value, at most 1 long; letting go returns it to the middle. The value is pushed into the action
/// map as <see cref="xAxis"/> and <see cref="yAxis"/>, so whatever reads those axes works with the stick.
/// </summary>
public class MobileJoystickMouseLook : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The axes this stick drives (look, for this one).</summary>
    public string xAxis = "MouseX";
    public string yAxis = "MouseY";

    protected UIImage? imgJoystickBg;
    protected UIImage? imgJoystick;
    protected Vector2 posInput;

    private int _finger = -1;
    private bool _pointerHeld;

    public Vector2 Value => posInput;

    public float inputMouseX() => posInput.X;
    public float inputMouseY() => posInput.Y;

    protected override void OnStart() => TakeImages();

    protected void TakeImages()
    {
        imgJoystickBg = GetComponent<UIImage>();
        var children = Transform.Children;
        imgJoystick = children.Count > 0 ? children[0].GameObject.GetComponent<UIImage>() : null;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        _pointerHeld = true;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e) => Follow(e.Position);

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pointerHeld = false;
        Release();
    }

    /// <summary>
    /// Sets the value from a screen point: its place in the background's rectangle (from the middle, up
    /// positive) divided by the rectangle's size, shortened to length 1; the knob sits at that value times half the size.
    /// </summary>
    public void Follow(Vector2 screenPoint)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null || rect.ScreenRect.Width <= 0f || rect.ScreenRect.Height <= 0f)
            return;
        var r = rect.ScreenRect;
        var local = new Vector2(screenPoint.X - r.Center.X, r.Center.Y - screenPoint.Y);
        var value = new Vector2(local.X / r.Width, local.Y / r.Height);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            return;
        if (value.Length() > 1f)
            value = Vector2.Normalize(value);
        posInput = value;
        var size = rect.SizeDelta;
        var knob = imgJoystick?.GetComponent<UIRect>();
        if (knob != null)
            knob.AnchoredPosition = new Vector2(posInput.X * size.X * 0.5f, -posInput.Y * size.Y * 0.5f);
        Publish();
    }

    public void Release()
    {
        posInput = Vector2.Zero;
        var knob = imgJoystick?.GetComponent<UIRect>();
        if (knob != null)
            knob.AnchoredPosition = Vector2.Zero;
        Publish();
    }

    private void Publish()
    {
        var actions = World.Input.Actions;
        actions.Push(new AxisAction(xAxis), posInput.X);
        actions.Push(new AxisAction(yAxis), posInput.Y);
    }

    // A second finger on a real touch screen: the first one pressed inside the stick drives it until lifted.
    protected override void OnUpdate()
    {
        if (_pointerHeld)
            return;
        var touches = World.Input.Touch.ExtraTouches;
        var rect = GetComponent<UIRect>();
        if (rect == null)
            return;
        if (_finger >= 0)
        {
            if (_finger < touches.Count)
            {
                Follow(touches[_finger]);
                return;
            }
            _finger = -1;
            FingerLifted();
            return;
        }
        for (int i = 0; i < touches.Count; i++)
        {
            if (rect.ScreenRect.Contains(touches[i]))
            {
                _finger = i;
                FingerDown();
                Follow(touches[i]);
                return;
            }
        }
    }

    protected virtual void FingerDown() { }

    protected virtual void FingerLifted() => Release();

    protected override void OnDisable()
    {
        _pointerHeld = false;
        _finger = -1;
        Release();
    }
}
