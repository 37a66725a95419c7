/*
 * Feeds pointer and key changes into the static input state and reads back what each frame
 * reports. Changes set between frames become visible when the next frame runs. The first class
 * covers ordinary presses, and the second covers several changes that arrive before one frame and
 * must be spread over later frames without loss.
 */
using System.Numerics;
using Quvarel.Platform.Input;
using InputApi = Quvarel.Platform.Input.Input;

namespace Quvarel.Platform.Tests.Engine;

public class InputTests : EngineFixture
{
    [Fact]
    public void A_press_moves_and_release_give_touch_phases_per_frame()
    {
        var phases = new List<TouchPhase>();
        void Frame()
        {
            Frames(1);
            for (var i = 0; i < InputApi.TouchCount; i++) phases.Add(InputApi.GetTouch(i).Phase);
        }
        InputApi.SetPointer(0, new Vector2(10, 10), true);
        Frame();
        // No change was fed since the last frame, so the held pointer reports Stationary.
        Frame();
        InputApi.SetPointer(0, new Vector2(20, 10), true);
        Frame();
        InputApi.SetPointer(0, new Vector2(20, 10), false);
        Frame();
        // An ended touch is reported for one frame only, so this frame adds no phase.
        Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, InputApi.TouchCount);
    }

    [Fact]
    public void Back_key_is_pressed_for_one_frame_and_pressure_is_unsupported()
    {
        InputApi.SetKey(Key.Escape, true);
        Frames(1);
        Assert.True(InputApi.BackPressed);
        // The key is still held: BackPressed marks only the frame of the press, while GetKey stays
        // true.
        Frames(1);
        Assert.False(InputApi.BackPressed);
        Assert.True(InputApi.GetKey(Key.Escape));
        Assert.False(InputApi.TouchPressureSupported);
        Assert.Equal(0f, new Touch().Pressure);
    }
}

public class SubFrameInputTests : EngineFixture
{
    [Fact]
    public void Clicks_shorter_than_a_frame_each_give_a_press_and_a_release()
    {
        // Three clicks between two frames, each released before the next frame: none may be lost.
        var p = new Vector2(5, 5);
        for (var i = 0; i < 3; i++)
        {
            InputApi.SetPointer(0, p, true);
            InputApi.SetPointer(0, p, false);
        }
        var began = 0;
        var ended = 0;
        // Three clicks make six changes; eight frames leave room even if each takes a frame of its
        // own.
        for (var f = 0; f < 8; f++)
        {
            Frames(1);
            for (var i = 0; i < InputApi.TouchCount; i++)
            {
                if (InputApi.GetTouch(i).Phase == TouchPhase.Began) began++;
                if (InputApi.GetTouch(i).Phase == TouchPhase.Ended) ended++;
            }
        }
        Assert.Equal(3, began);
        Assert.Equal(3, ended);
        Assert.Equal(0, InputApi.TouchCount);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_for_one_frame_in_order_with_other_keys()
    {
        InputApi.SetKey(Key.Left, true);
        InputApi.SetKey(Key.Left, false);
        InputApi.SetKey(Key.Space, true);
        Frames(1);
        Assert.True(InputApi.GetKeyDown(Key.Left));
        // Left's release has to wait for the next frame, and Space, which came after it, waits too
        // so that the order holds.
        Assert.False(InputApi.GetKey(Key.Space));
        Frames(1);
        Assert.True(InputApi.GetKeyUp(Key.Left));
        Assert.True(InputApi.GetKeyDown(Key.Space));
        Frames(1);
        Assert.False(InputApi.GetKey(Key.Left));
        Assert.False(InputApi.GetKeyUp(Key.Left));
    }
}
