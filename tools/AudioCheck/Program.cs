using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;
using Quarnel.Engine.Desktop.Audio;

// Plays scripted audio scenes through the desktop backend in real time, or renders the game's music and
// effects to WAVE files. Each scene prints "phase NAME START END" lines (seconds since the device opened),
// so a caller recording the device (OpenAL's wave writer) knows which stretch of the recording is which.
//
//   AudioCheck preview DIR       render every music loop, world ambience, engine voice and effect to DIR, with levels
//   AudioCheck engine            a tone through a mixer group, then the group muted
//   AudioCheck manager           the menu music, a probe effect, effects off, then mute
//   AudioCheck silent            only install the backend and run a few frames
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: AudioCheck preview DIR | engine | manager | silent");
    return 2;
}

return args[0] switch
{
    "preview" when args.Length > 1 => Preview(args[1]),
    "engine" => RunScene(EngineScene),
    "manager" => RunScene(ManagerScene),
    "silent" => RunScene(SilentScene),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: AudioCheck preview DIR | engine | manager | silent");
    return 2;
}

static int Preview(string dir)
{
    Directory.CreateDirectory(dir);
    var clock = Stopwatch.StartNew();
    var clips = new List<AudioClip> { GameMusic.MenuLoop, GameSounds.Click, GameSounds.Coin, GameSounds.Fuel, GameSounds.Star, GameSounds.Checkpoint, GameSounds.Crash };
    for (var i = 0; i < GameMusic.WorldStyles.Length; i++)
    {
        clips.Add(GameMusic.GameplayLoop(i));
    }
    foreach (var world in new[] { "forest", "wildwest", "dockseasy", "dirtyoil", "constructioneasy", "runnerswest", "summergameshard" })
    {
        clips.Add(WorldAmbience.Clip(world));
    }
    foreach (var voice in new[] { "jeep", "buggy", "pickup", "monstertruck", "dirtbike", "tractor" })
    {
        clips.Add(RunSounds.Engine(voice).Idle);
    }
    clips.Add(PropSounds.Fan.Idle);
    clips.Add(PropSounds.Fan.High);
    foreach (var effect in new[] { PropSounds.Splash, PropSounds.CrateBreak, PropSounds.BarrelBreak, PropSounds.FenceBreak, PropSounds.PlatformCrack, PropSounds.BridgeSnap, PropSounds.FlagTear, PropSounds.Moo })
    {
        clips.Add(PropSounds.Find(effect)!);
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rendered {clips.Count} clips in {clock.Elapsed.TotalSeconds:0.00} s"));
    foreach (var clip in clips)
    {
        var path = Path.Combine(dir, clip.Name.Replace(' ', '_') + ".wav");
        WaveFile.Write(path, clip);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}: {clip.Length:0.00} s, peak {SynthBuffer.Peak(clip):0.000}, rms {SynthBuffer.Rms(clip):0.000}"));
    }
    return 0;
}

static int RunScene(Func<Scene, IEnumerable<(string Phase, float Seconds)>> scene)
{
    var data = Path.Combine(Path.GetTempPath(), "quarnel-audiocheck-" + Guid.NewGuid().ToString("N"));
    var warnings = 0;
    try
    {
        using var host = new EngineHost(new EngineOptions { DataDirectory = data, LogToConsole = false });
        Debug.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings++;
                Console.WriteLine("warning " + message);
            }
        };
        var output = DesktopAudio.Install(host);
        var clock = Stopwatch.StartNew();
        var s = new Scene(host, clock);
        foreach (var (phase, seconds) in scene(s))
        {
            var start = clock.Elapsed.TotalSeconds;
            s.RunFor(seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase {phase} {start:0.000} {clock.Elapsed.TotalSeconds:0.000}"));
        }
        Console.WriteLine($"audible {output.IsAudible.ToString().ToLowerInvariant()}");
        Console.WriteLine($"frames {output.FramesSubmitted}");
    }
    finally
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
    Console.WriteLine($"warnings {warnings}");
    return 0;
}

static IEnumerable<(string, float)> EngineScene(Scene s)
{
    var mixer = new AudioMixer("check");
    var group = mixer.AddGroup("Effects");
    mixer.ExposeParameter("sfxVolume", group);
    var source = new GameObject("tone").AddComponent<AudioSource>();
    source.clip = SynthBuffer.ToClip("tone", SynthBuffer.Generate(1f, t => 0.5f * MathF.Sin(2 * MathF.PI * 440f * t)));
    source.loop = true;
    source.outputAudioMixerGroup = group;
    source.Play();
    yield return ("tone", 1.5f);
    mixer.SetFloat("sfxVolume", -80f);
    yield return ("muted", 1.5f);
}

static IEnumerable<(string, float)> ManagerScene(Scene s)
{
    AudioManager.SetPrefab(AudioTemplate.Create());
    AudioManager.musicMode = MusicMode.Menu;
    // The template renders the menu loop in the background; the music starts once it is there.
    var menuSource = ((AudioManagerImpl)AudioManager.instance).musicSources[0];
    while (menuSource.clip is null)
    {
        yield return ("loading", 0.1f);
    }
    yield return ("music", 2f);
    s.Every = () => AudioManager.PlaySfxClip(Probe.Clip);
    yield return ("probe", 2f);
    AudioManager.sfxOn = false;
    yield return ("sfxOff", 2f);
    AudioManager.sfxOn = true;
    AudioManager.mute = true;
    yield return ("mute", 2f);
}

static IEnumerable<(string, float)> SilentScene(Scene s)
{
    var source = new GameObject("tone").AddComponent<AudioSource>();
    source.clip = SynthBuffer.ToClip("tone", SynthBuffer.Generate(0.2f, t => 0.5f * MathF.Sin(2 * MathF.PI * 440f * t)));
    source.Play();
    yield return ("silent", 0.5f);
}

/// <summary>A high, pure tone no music note reaches, so it can be found in a recording of the whole mix.</summary>
internal static class Probe
{
    public const float FrequencyHz = 15000f;

    public static readonly AudioClip Clip = SynthBuffer.ToClip("probe", SynthBuffer.Generate(0.3f, t => 0.4f * MathF.Sin(2 * MathF.PI * FrequencyHz * t)));
}

/// <summary>Runs the host at 60 frames a second of real time, optionally doing something every fifth of a second.</summary>
internal sealed class Scene(EngineHost host, Stopwatch clock)
{
    public Action? Every { get; set; }

    public void RunFor(float seconds)
    {
        var end = clock.Elapsed.TotalSeconds + seconds;
        var last = clock.Elapsed.TotalSeconds;
        var nextEvery = last;
        while (clock.Elapsed.TotalSeconds < end)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (Every is not null && now >= nextEvery)
            {
                Every();
                nextEvery = now + 0.2;
            }
            host.Frame((float)(now - last));
            last = now;
            Thread.Sleep(15);
        }
    }
}
