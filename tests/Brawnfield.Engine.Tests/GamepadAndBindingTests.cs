/*
 * Checks how actions map to keys and how the gamepad feeds the same input. Tests put raw key,
 * button and stick states in and read actions and axes back, mostly without stepping a frame,
 * because most answers change at once.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class GamepadAndBindingTests
{
    [Fact]
    public void Rebinding_swaps_with_the_action_that_had_the_key_and_drives_the_axes()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        // S belonged to MoveBack, which gets W in exchange, so no key serves two actions. Holding
        // S then gives +1 on the Y axis.
        input.Bindings.Set(InputAction.MoveForward, Key.S);
        Assert.Equal(Key.S, input.Bindings[InputAction.MoveForward]);
        Assert.Equal(Key.W, input.Bindings[InputAction.MoveBack]);
        input.SetKey(Key.S, true);
        Assert.Equal(new Vector2(0f, 1f), input.MoveAxis);
        input.SetKey(Key.S, false);

        // Taking Space for another action leaves the action button with E only.
        input.Bindings.Set(InputAction.LookUp, Key.Space);
        Assert.Equal(Key.None, input.Bindings.Secondary(InputAction.Action));
        Assert.Equal("E", input.Bindings.Describe(InputAction.Action));
        input.Bindings.ResetToDefaults();
        Assert.Equal("E / Space", input.Bindings.Describe(InputAction.Action));
    }

    [Fact]
    public void The_action_and_back_keys_follow_their_binding()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var input = t.Engine.Input;
        input.Bindings.Set(InputAction.Action, Key.F);
        input.Bindings.Set(InputAction.Back, Key.Backspace);
        // E is only a default for the action, so once F is bound it does nothing.
        input.SetKey(Key.E, true);
        Assert.False(input.ActionPressed);
        input.SetKey(Key.F, true);
        Assert.True(input.ActionPressed);
        input.SetKey(Key.Escape, true);
        Assert.False(input.BackPressed);
        input.SetKey(Key.Backspace, true);
        Assert.True(input.BackPressed);
    }

    /// <summary>
    /// The rows fit a straight rise from a dead zone of 0.2: (0.6 − 0.2) / (1 − 0.2) = 0.5. Past 1
    /// the reading is capped.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_stick_reads_zero_inside_its_dead_zone_and_grows_smoothly_past_it(float raw, float expected)
    {
        var pad = new GamepadState();
        pad.SetConnected(true);
        pad.SetStick(GamepadStick.Left, new Vector2(raw, 0f));
        Assert.Equal(expected, pad.LeftStick.X, 3);
    }

    [Fact]
    public void The_pad_is_read_only_while_connected_and_a_press_can_be_used_up()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var input = t.Engine.Input;
        var pad = input.Gamepad;
        pad.SetButton(GamepadButton.A, true);
        Assert.False(input.ActionPressed);
        pad.SetConnected(true);
        // The press made before connecting was dropped, so it has to be fed again.
        pad.SetButton(GamepadButton.A, true);
        Assert.True(input.ActionPressed);
        // Uses up the press only; the button still counts as held.
        pad.Consume(GamepadButton.A);
        Assert.False(input.ActionPressed);
        Assert.True(pad.GetButton(GamepadButton.A));
        t.Step();
        Assert.True(input.UsingGamepad);
        // A key afterwards hands the hints back to the keyboard.
        input.SetKey(Key.W, true);
        Assert.False(input.UsingGamepad);
        pad.SetConnected(false);
        Assert.False(pad.GetButton(GamepadButton.A));
    }
}
