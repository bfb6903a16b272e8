/*
 * Checks that layer masks are built from numbers or names and that bad numbers and duplicate names
 * throw, while an unknown name is only logged.
 */
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Fact]
    public void Masks_are_built_from_layer_numbers_or_project_names_and_bad_input_is_refused_or_logged()
    {
        // Each layer sets the bit of its own number: 0x100 for 8 and 0x200 for 9.
        Assert.Equal(0x300, LayerMask.GetMask(8, 9));
        Assert.Equal(0, LayerMask.NameToLayer(LayerMask.DEFAULT_LAYER_NAME));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));

        // Names are registered statically and outlive this test, so other tests must not reuse
        // this one.
        LayerMask.SetLayerName(27, "MaskTestProps");
        Assert.Equal(1 << 27, LayerMask.GetMask("MaskTestProps"));
        Assert.Equal("MaskTestProps", LayerMask.LayerToName(27));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(28, "MaskTestProps"));

        using var log = Log.Capture();
        // The unknown name adds no bit, and the known one still counts.
        Assert.Equal(1 << 27, LayerMask.GetMask("MaskTestProps", "NoSuchLayer"));
        Assert.True(log.Contains("'NoSuchLayer'"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));

        LayerMask mask = LayerMask.GetMask(3);
        Assert.True(mask.Contains(3));
        Assert.False(mask.Contains(4));
        Assert.False(LayerMask.Nothing.Contains(0));
        Assert.True(LayerMask.Everything.Contains(31));
        // Layers run from 0 to 31, one for each bit of the mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("x") { Layer = 40 });
    }
}
