/*
 * Drives a MusicMixer through consecutive buffers, each continuing from the loop position and gain
 * the last one left.
 */
using Gobble.Engine.Raylib.Audio;

namespace Gobble.Engine.Raylib.Tests.Audio;

public sealed class MusicMixerTests
{
    [Fact]
    public void The_mixer_loops_each_layer_and_ramps_a_new_gain_across_the_buffer()
    {
        var mixer = new MusicMixer();
        float[] loop = [1f, 2f, 3f];
        mixer.Set(0, loop, hasClip: true, gain: 1f);

        var output = new float[4];
        mixer.Render(output);
        // The gain reaches 0.25, 0.5, 0.75 and 1 over samples 1, 2, 3 and 1.
        Assert.Equal([0.25f, 1f, 2.25f, 1f], output);   // from 0 to 1 across the buffer, wrapping round

        mixer.Set(1, new float[] { 10f, 10f }, hasClip: true, gain: 0f);
        mixer.Render(output);
        Assert.Equal([2f, 3f, 1f, 2f], output);

        mixer.SetPaused(true);
        mixer.Render(output);
        Assert.All(output, s => Assert.Equal(0f, s));
        mixer.SetPaused(false);
        mixer.Render(output);
        // Sample 3 follows the earlier 2, so the paused buffer used up no samples.
        Assert.Equal(3f, output[0]);                    // it went on from where it stopped
    }
}
