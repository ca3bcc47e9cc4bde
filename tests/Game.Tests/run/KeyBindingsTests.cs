/*
 * Checks the key bindings, which are kept as comma-separated key names in the preferences, one
 * entry per action. Setting a key by slot rewrites that text, and reading the keys turns it back
 * into an array in the same slot order. The bindings and the input state are static, so the tests
 * undo handlers and pressed keys that would otherwise outlast them.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

/// <summary>Bindings kept in the preferences: defaults, remapping, conflicts, and a stored value that is not a key.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Remapping_a_key_replaces_it_and_the_binding_survives_a_reload()
    {
        Assert.Equal([KeyCode.RightArrow, KeyCode.D], KeyBindings.Keys(DriveAction.Gas));
        var changes = 0;
        void Count() => changes++;
        // The event is static, so the handler is removed in the finally block even if a setter
        // throws. Each of the two setters must raise it once.
        KeyBindings.Changed += Count;
        try
        {
            KeyBindings.SetKey(DriveAction.Gas, 1, KeyCode.L);
            KeyBindings.SetButton(DriveAction.Brake, KeyCode.JoystickButton4);
        }
        finally
        {
            KeyBindings.Changed -= Count;
        }

        Assert.Equal(2, changes);
        Assert.Equal("RightArrow,L", PlayerPrefs.GetString("Binding.Gas", ""));
        Assert.Equal([KeyCode.RightArrow, KeyCode.L], KeyBindings.Keys(DriveAction.Gas));
        Assert.Equal([KeyCode.JoystickButton4], KeyBindings.Buttons(DriveAction.Brake));
        Assert.Empty(KeyBindings.Conflicts());

        KeyBindings.Reset();
        Assert.Equal([KeyCode.RightArrow, KeyCode.D], KeyBindings.Keys(DriveAction.Gas));
    }

    [Fact]
    public void A_key_bound_to_two_actions_is_a_conflict_that_names_both()
    {
        KeyBindings.SetKey(DriveAction.TiltBack, 0, KeyCode.D);
        KeyBindings.SetButton(DriveAction.Pause, KeyCode.JoystickButton0);

        // D and JoystickButton0 belong to Gas by default, so each new binding clashes with it.
        // Keys are listed before buttons.
        Assert.Equal(
            [(KeyCode.D, DriveAction.Gas, DriveAction.TiltBack), (KeyCode.JoystickButton0, DriveAction.Gas, DriveAction.Pause)],
            KeyBindings.Conflicts());
    }

    /// <summary>
    /// A bad name becomes None but keeps its slot, so D stays second. A number that matches no key
    /// is also None. Text with nothing but blanks and a comma counts as unset and gives the
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("Nonsense,D", new[] { KeyCode.None, KeyCode.D })]
    [InlineData("9999", new[] { KeyCode.None })]
    [InlineData(" , ", new[] { KeyCode.RightArrow, KeyCode.D })]
    public void A_stored_value_that_is_not_a_key_binds_nothing_in_its_place(string stored, KeyCode[] keys)
    {
        PlayerPrefs.SetString("Binding.Gas", stored);
        Assert.Equal(keys, KeyBindings.Keys(DriveAction.Gas));
    }

    [Fact]
    public void Only_the_bound_keys_drive()
    {
        KeyBindings.SetKey(DriveAction.Gas, 0, KeyCode.K);
        KeyBindings.SetKey(DriveAction.Gas, 1, KeyCode.None);

        // A key set on the next input state takes effect only once a frame has run.
        Input.Next.Keys[(int)KeyCode.RightArrow] = true;
        host.Frames(1);
        Assert.False(KeyBindings.Held(DriveAction.Gas, gamepad: false));
        Input.Next.Keys[(int)KeyCode.RightArrow] = false;
        Input.Next.Keys[(int)KeyCode.K] = true;
        host.Frames(1);
        Assert.True(KeyBindings.Held(DriveAction.Gas, gamepad: false));
        // The key is released and a frame run so that it is not still held for a later test.
        Input.Next.Keys[(int)KeyCode.K] = false;
        host.Frames(1);
    }
}
