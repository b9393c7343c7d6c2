/*
 * Runs a small interface of one button and one slider to check that idle frames allocate no memory
 * and that input still gets through. Scripted mouse and key events are queued first and take
 * effect in the next RunFrame, so each check follows a frame.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.UI;

public class InterfaceFrameTests
{
    [Fact]
    public void Pointer_and_navigation_events_still_arrive_and_quiet_frames_allocate_nothing()
    {
        var input = new ScriptedInput();
        using var world = new World(new WorldOptions { InputDevice = input });
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var button = world.CreateObject("Button", canvas.Transform);
        button.AddComponent<UIRect>().SizeDelta = new Vector2(100, 40);
        button.AddComponent<UIImage>();
        var press = button.AddComponent<UIButton>();
        int clicks = 0;
        press.Clicked += () => clicks++;
        var slider = world.CreateObject("Slider", canvas.Transform);
        var rect = slider.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(100, 20);
        // Moved 100 units away, so the 40-high button and the 20-high slider do not overlap.
        rect.AnchoredPosition = new Vector2(0, 100);
        slider.AddComponent<UIImage>();
        var slide = slider.AddComponent<UISlider>();

        // Sixty frames let one-time allocations settle before the measurement, which has to come
        // out at exactly zero bytes.
        for (int i = 0; i < 60; i++)
            world.RunFrame(1f / 60f);
        Assert.Equal(0, SteadyAllocation.Least(() => world.RunFrame(1f / 60f)));

        // The button sits in the middle of the 768 x 432 screen.
        input.MoveMouse(384, 216);
        world.RunFrame(1f / 60f);
        Assert.True(press.IsHovered);
        input.Click(384, 216);
        world.RunFrame(1f / 60f);
        Assert.Equal(1, clicks);
        // Keys go to the selected control, so the slider has to be selected before Right can move
        // it.
        world.Ui.Selected = slide;
        input.Press(Key.Right);
        world.RunFrame(1f / 60f);
        Assert.Equal(0.1f, slide.Value, 4);
        // The button spans 334 to 434 across and 196 to 236 down, so the corner is well outside
        // and the hover must end.
        input.MoveMouse(0, 0);
        world.RunFrame(1f / 60f);
        Assert.False(press.IsHovered);
    }
}
