using BenchmarkDotNet.Attributes;
using Gobble.Art.Sounds;
using Gobble.Engine.Audio;
using Gobble.Engine.Raylib.Audio;

namespace Gobble.Bench;

/// <summary>
/// Triggering a sound, as a bite or a coin does many times a second: it must allocate nothing and cost a few
/// microseconds. Each operation is one frame's audio update and one start of the bite (six voices, the oldest taken
/// over), against the update alone; a start folded into one earlier in the same frame is the cheap path of a dense
/// field. On the raylib backend the start is the device's own (volume, pitch, play under its lock): run with a null
/// ALSA device to measure it on a machine without sound hardware
/// (<c>ALSA_CONFIG_PATH=asound-null.conf dotnet run -c Release --project bench/Gobble.Bench -- --filter '*SoundTrigger*'</c>);
/// without a device it measures the silent path.
/// </summary>
[MemoryDiagnoser]
public class SoundTriggerBenchmark
{
    private AudioSystem _audio = null!;
    private AudioClip _bite = null!;

    [Params("silent", "raylib")]
    public string Backend { get; set; } = "silent";

    [GlobalSetup]
    public void Setup()
    {
        IAudioBackend backend = Backend == "raylib" ? RaylibAudioBackend.Open() : new SilentAudioBackend { IsRecording = false };
        Console.WriteLine($"// sound backend: {backend.Description} (device ready: {backend.IsDeviceReady})");
        _audio = new AudioSystem(backend);
        _bite = GameSounds.Of(GameSound.Bite);
        _audio.Play(_bite);
        _audio.Update(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _audio.Dispose();

    [Benchmark(Baseline = true, Description = "frame's audio update")]
    public void Update() => _audio.Update(0.05f);

    [Benchmark(Description = "update + a start")]
    public bool UpdateAndPlay()
    {
        _audio.Update(0.05f);
        return _audio.Play(_bite, 0.8f, 1.1f);
    }

    [Benchmark(Description = "update + a start + 9 folded into it")]
    public bool UpdateAndPlayTen()
    {
        _audio.Update(0.05f);
        var started = false;
        for (var i = 0; i < 10; i++) started |= _audio.Play(_bite, 0.8f, 1.1f);
        return started;
    }
}
