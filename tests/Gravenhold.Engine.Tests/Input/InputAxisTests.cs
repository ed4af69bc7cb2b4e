/*
 * Holds sets of keys through SetKey, runs one frame, and checks that the raw axes give exactly -1,
 * 0 or 1 from them, with the mouse axis left at 0.
 */
using Gravenhold.Engine.Input;

namespace Gravenhold.Engine.Tests.Input;

public sealed class InputAxisTests
{
    /// <summary>
    /// Opposite keys cancel, so A with D gives 0; two keys for one direction do not add up, so W
    /// with Up gives 1.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.W }, -1f, 1f)]
    [InlineData(new[] { Key.Right, Key.S }, 1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.LeftShift, Key.Delete }, 0f, 0f)]
    public void The_raw_axes_read_the_held_keys_without_smoothing(Key[] held, float horizontal, float vertical)
    {
        using var t = new TestWorld();
        foreach (var key in held) t.World.Input.SetKey(key, true);
        t.Host.Tick();
        Assert.Equal(horizontal, t.World.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, t.World.Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, t.World.Input.GetAxisRaw("Mouse X"));
        foreach (var key in held) Assert.True(t.World.Input.GetKey(key));
    }
}
