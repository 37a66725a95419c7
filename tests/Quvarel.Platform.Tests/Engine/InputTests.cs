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
        Frame();
        InputApi.SetPointer(0, new Vector2(20, 10), true);
        Frame();
        InputApi.SetPointer(0, new Vector2(20, 10), false);
        Frame();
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
        Frames(1);
        Assert.False(InputApi.BackPressed);
        Assert.True(InputApi.GetKey(Key.Escape));
        Assert.False(InputApi.TouchPressureSupported);
        Assert.Equal(0f, new Touch().Pressure);
    }
}
