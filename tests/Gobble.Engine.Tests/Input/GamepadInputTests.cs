/*
 * Drives synthetic gamepad input through a headless host and reads it back after each frame.
 * Button taps are queued and come out as separate down and up frames, while the stick shows its
 * latest value once a frame has run.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Xunit;
using EngineInput = Gobble.Engine.Input.Input;

namespace Gobble.Engine.Tests.InputQueue;

/// <summary>The gamepad's buttons share the keys' queue; its stick is read as it stands, with a dead zone.</summary>
public sealed class GamepadInputTests
{
    [Fact]
    public void A_button_tapped_between_frames_goes_down_and_up_on_its_own_without_touching_the_keys()
    {
        using var host = new HeadlessHost();
        host.Step();
        EngineInput.Synthetic.TapGamepadButton(GamepadButton.South);
        EngineInput.Synthetic.TapGamepadButton(GamepadButton.South);
        // Two taps make four transitions at one per frame, so five frames read d, u, d, u and then
        // nothing.
        var seen = "";
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen += EngineInput.GetGamepadButtonDown(GamepadButton.South) ? "d" : EngineInput.GetGamepadButtonUp(GamepadButton.South) ? "u" : ".";
            Assert.False(EngineInput.GetGamepadButton(GamepadButton.Start));
            foreach (var k in Enum.GetValues<Key>()) Assert.False(EngineInput.GetKey(k));
        }
        Assert.Equal("dudu.", seen);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]        // inside the dead zone: resting
    [InlineData(0.15f, -0.15f, 0f, 0f)]
    [InlineData(0.6f, 0.3f, 0.6f, 0.3f)]  // outside: as pushed
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_stick_reads_as_pushed_outside_its_dead_zone(float x, float y, float seenX, float seenY)
    {
        using var host = new HeadlessHost();
        EngineInput.Synthetic.SetGamepadStick(new Vector2(x, y));
        host.Step();
        // Values outside the dead zone are not rescaled: 0.6 stays 0.6. The resting rows have
        // lengths 0.2 and about 0.21.
        Assert.Equal(new Vector2(seenX, seenY), EngineInput.gamepadStick);
        EngineInput.Synthetic.SetGamepadStick(Vector2.Zero);
        host.Step();
        Assert.Equal(Vector2.Zero, EngineInput.gamepadStick);
    }
}
