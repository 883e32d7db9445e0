/*
 * Runs the engine's Key and GamepadButton values through RaylibInputDevice.Map and requires a
 * distinct native value for each one, never the library's empty one.
 */
using Cobble.Input;
using Cobble.Platform.Raylib;
using Raylib_cs;

namespace Cobble.Tests.Input;

public sealed class RaylibInputMapTests
{
    [Fact]
    public void Every_key_maps_to_its_own_native_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
        var native = keys.Select(RaylibInputDevice.Map).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, native);
        // Distinct drops repeats, so equal counts mean no two keys share a native key.
        Assert.Equal(native.Length, native.Distinct().Count());
        Assert.Equal(KeyboardKey.Q, RaylibInputDevice.Map(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibInputDevice.Map(Key.Num7));
        Assert.Equal(KeyboardKey.F12, RaylibInputDevice.Map(Key.F12));
        // Count was filtered out above because it has no native key and must map to Null.
        Assert.Equal(KeyboardKey.Null, RaylibInputDevice.Map(Key.Count));
    }

    [Fact]
    public void Every_gamepad_button_maps_to_its_own_native_button()
    {
        var native = Enum.GetValues<Cobble.Input.GamepadButton>().Select(RaylibInputDevice.Map).ToArray();
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, native);
        Assert.Equal(native.Length, native.Distinct().Count());
    }
}
