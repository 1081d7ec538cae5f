/*
 * Exercises SoundManager without the game, using clips generated in memory and registered in
 * AssetCatalog. Each test opens a Fixture, which registers the clips, then calls Create and moves
 * playback along with the headless host. What was played is read from the DevicelessChannel behind
 * each source, and failures from the warnings and errors the fixture collects. The tests cover
 * creation, effect rotation, music changes, volume, focus and pause, and allocation.
 */
using Gobble.TestSupport;
using Gobble.Engine.Assets;
using Gobble.Engine.Audio;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Shared;
using Xunit;

namespace Gobble.Tests.Sound;

/// <summary>The sound manager on the device-less backend, with small generated clips in the catalogue.</summary>
public sealed class SoundManagerTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly List<string> errors = new();
        /// <summary>
        /// Kept in a field because Dispose must remove the very delegate that was added to the
        /// static log event.
        /// </summary>
        readonly Action<LogLevel, string> _listen;

        public Fixture(params (string address, string name, float seconds)[] effects)
        {
            // Warnings are collected along with errors, so an empty list shows that neither was
            // logged.
            _listen = (level, line) => { if (level >= LogLevel.Warning) errors.Add(line); };
            Log.Written += _listen;
            foreach (var (address, name, seconds) in effects) RegisterEffect(address, name, seconds);
            RegisterMusic("2", 60f);
            RegisterMusic("3", 30f);
            // Registering succeeds and the exception comes only when the clip is loaded, which
            // gives PlayBGM a name that is found but fails.
            AssetCatalog.Register<AudioClip>(SoundManager.BgmFolder + "BROKEN.wav", () => throw new InvalidDataException("not a WAV file"));
        }

        /// <summary>
        /// At 1000 samples a second the length is easy to follow: 0.3 seconds makes 300 samples,
        /// all zero.
        /// </summary>
        public static AudioClip Clip(string name, float seconds) => Audio.CreateClip(name, new float[(int)(seconds * 1000)], 1000);

        /// <summary>
        /// The label is what makes a clip an effect, and PlayEffect finds it by clip name, not by
        /// address. Music is registered without the label and found by its address.
        /// </summary>
        public static void RegisterEffect(string address, string name, float seconds) =>
            AssetCatalog.Register(address, () => Clip(name, seconds), false, SoundManager.SfxLabel);

        static void RegisterMusic(string name, float seconds) =>
            AssetCatalog.Register(SoundManager.BgmFolder + name + ".wav", () => Clip(name, seconds));

        /// <summary>
        /// The manager starts out under a parent, so the creation test can see that it moves to the
        /// top level. The step lets it finish starting, and the music is playing when this returns.
        /// </summary>
        public SoundManager Create()
        {
            var parent = new SceneObject("Scene root");
            var m = new SceneObject("SoundManager", parent.transform).AddComponent<SoundManager>();
            host.Step();
            return m;
        }

        public void Dispose()
        {
            Log.Written -= _listen;
            host.Dispose();
        }
    }

    static DevicelessChannel Channel(AudioSource s) => (DevicelessChannel)s.channel;

    static readonly (string, string, float)[] Effects =
    [
        ("Audio/SFX/FALL.wav", "FALL", 0.3f),
        ("Audio/SFX/YOUR_HOLE.wav", "YOUR_HOLE", 0.8f),
    ];

    [Fact]
    public void Creation_builds_ten_effect_sources_and_a_looping_music_source_playing_2_at_the_top_level()
    {
        using var f = new Fixture(Effects);
        var m = f.Create();
        Assert.Same(m, SoundManager.Instance);
        Assert.Null(m.transform.parent);
        Assert.NotNull(m.GetComponent<AudioListener>());
        Assert.Equal(10, m.effectSources.Count);
        Assert.All(m.effectSources, s => Assert.True(s is { loop: false, ignoreListenerPause: true }));
        Assert.True(m.bgmSource is { loop: true, ignoreListenerPause: true, isPlaying: true });
        Assert.Equal("2", m.bgmSource!.clip!.name);

        // A second manager removes its own object and leaves the first in charge.
        var second = new SceneObject("SoundManager 2").AddComponent<SoundManager>();
        f.host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(m, SoundManager.Instance);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Effects_take_the_ten_sources_in_strict_rotation_and_an_unknown_name_is_silent_without_advancing()
    {
        using var f = new Fixture(Effects);
        var m = f.Create();
        for (var i = 0; i < 10; i++) m.PlayEffect("FALL");
        m.PlayEffect("NO_SUCH_SOUND");
        // Ten effects bring the index round to 0 again. Had the unknown name used up a source, it
        // would be 1.
        Assert.Equal(0, m.effectPlayIdx);
        m.PlayEffect("YOUR_HOLE");   // the eleventh effect

        Assert.Equal(1, m.effectPlayIdx);
        // Source 0 has played the first effect and the eleventh, and the other nine one each.
        Assert.Equal(2, Channel(m.effectSources[0]).oneShotsPlayed);
        Assert.Equal("YOUR_HOLE", Channel(m.effectSources[0]).lastOneShot!.name);
        for (var i = 1; i < 10; i++) Assert.Equal(1, Channel(m.effectSources[i]).oneShotsPlayed);
        Assert.True(m.effectSources[0].isPlaying);

        // By clip: an absent clip is silent too.
        m.PlayEffect(Fixture.Clip("OTHER", 0.1f));
        // The cast selects the clip overload, as a bare null would fit the name overload too. The
        // index stays at 2, where the clip before left it.
        m.PlayEffect((AudioClip?)null);
        Assert.Equal(2, m.effectPlayIdx);
        Assert.Equal("OTHER", Channel(m.effectSources[1]).lastOneShot!.name);

        // The effects end on their own, like on a card.
        f.host.RunFor(1.0);
        // The second that has passed outlasts the longest clip here, YOUR_HOLE with 0.8 seconds.
        Assert.All(m.effectSources, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void Two_clips_of_one_name_leave_the_later_one_in_the_table()
    {
        using var f = new Fixture(("Audio/SFX/a/FALL.wav", "FALL", 0.3f), ("Audio/SFX/b/FALL.wav", "FALL", 0.9f));
        var m = f.Create();
        m.PlayEffect("FALL");
        // Both clips are called FALL, so only the length tells them apart: 0.9 seconds belongs to
        // the one registered last.
        Assert.Equal(0.9f, Channel(m.effectSources[0]).lastOneShot!.length, 3);
    }

    [Fact]
    public void No_effect_clips_leave_every_effect_silent()
    {
        using var f = new Fixture();
        var m = f.Create();
        m.PlayEffect("FALL");
        Assert.Equal(0, m.effectPlayIdx);
        Assert.All(m.effectSources, s => Assert.Equal(0, Channel(s).oneShotsPlayed));
        // An empty effect table does not keep the music from starting.
        Assert.True(m.bgmSource!.isPlaying);
    }

    [Fact]
    public void PlayBGM_keeps_the_music_on_for_its_own_name_and_for_a_name_that_fails_to_load()
    {
        using var f = new Fixture(Effects);
        var m = f.Create();
        var music = m.bgmSource!;
        f.host.RunFor(5);
        var before = music.time;
        Assert.InRange(before, 4.9f, 5.1f);

        m.PlayBGM("2");
        // No step runs in between, so the position must match exactly; a restart would have put it
        // back to 0.
        Assert.Equal(before, music.time);
        m.PlayBGM("NO_SUCH_MUSIC");
        f.host.ExpectError("BROKEN.wav");
        m.PlayBGM("BROKEN");
        // One entry comes from each failed name: the missing one is reported with its full
        // address, the broken one with the loader's message.
        Assert.Equal(2, f.errors.Count);
        Assert.Contains("Audio/BGM/NO_SUCH_MUSIC.wav", f.errors[0]);
        Assert.Contains("not a WAV file", f.errors[1]);
        Assert.Equal("2", music.clip!.name);
        Assert.True(music.isPlaying);
        Assert.Equal(before, music.time);

        m.PlayBGM("3");
        Assert.Equal("3", music.clip!.name);
        Assert.True(music.isPlaying);
        // A different clip that does load replaces the old one and begins at its start, not at the
        // old position of about 5 seconds.
        Assert.Equal(0f, music.time);
    }

    [Fact]
    public void Volume_switches_silence_and_restore_without_moving_the_music()
    {
        using var f = new Fixture(Effects);
        var m = f.Create();
        var music = m.bgmSource!;
        f.host.RunFor(2);
        m.SetBGMVolume(false);
        m.SetSFXVolume(false);
        Assert.Equal(0f, Channel(music).volume);
        Assert.All(m.effectSources, s => Assert.Equal(0f, Channel(s).volume));
        f.host.RunFor(2);
        Assert.True(music.isPlaying);
        m.SetBGMVolume(true);
        m.SetSFXVolume(true);
        Assert.Equal(1f, Channel(music).volume);
        Assert.All(m.effectSources, s => Assert.Equal(1f, Channel(s).volume));
        // Two seconds before the mute and two during it add up to about 4, so the music ran on
        // silently instead of pausing.
        Assert.InRange(music.time, 3.9f, 4.1f);
    }

    [Fact]
    public void Regained_focus_restarts_stopped_music_only_and_the_pause_flag_spares_the_managers_sources()
    {
        using var f = new Fixture(Effects);
        var m = f.Create();
        var music = m.bgmSource!;
        f.host.RunFor(3);
        Screen.NotifyFocus(false);
        Screen.NotifyFocus(true);
        Assert.InRange(music.time, 2.9f, 3.1f);   // playing: nothing changes

        music.Stop();
        Screen.NotifyFocus(false);
        f.host.RunFor(1);
        // Losing focus and letting time pass must not restart the music; only the return of focus
        // does, and then from the beginning.
        Assert.False(music.isPlaying);
        Screen.NotifyFocus(true);
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.time);

        // Pausing the app holds other sources of the scenes, never the manager's own.
        var other = new SceneObject("ambience").AddComponent<AudioSource>();
        // Ten seconds is longer than the rest of the test runs, so a standing position can only
        // come from the pause, not from the clip's end.
        other.clip = Fixture.Clip("wind", 10f);
        other.Play();
        Screen.NotifyPause(true);
        Assert.True(AudioListener.pause);
        var held = other.time;
        f.host.RunFor(1);
        Assert.Equal(held, other.time);
        // The music restarted at 0 just before the pause, so a position near 1 shows that it
        // played right through it.
        Assert.InRange(music.time, 0.9f, 1.1f);
        Screen.NotifyPause(false);
        Assert.False(AudioListener.pause);
        f.host.RunFor(1);
        Assert.InRange(other.time, held + 0.9f, held + 1.1f);
    }

    [Fact]
    public void Playing_effects_allocates_nothing()
    {
        using var f = new Fixture(Effects);
        // The manager is not kept in a variable, because Play reaches it through
        // SoundManager.Instance.
        f.Create();
        // The way the game calls it.
        static void Play()
        {
            SoundManager.Instance?.PlayEffect("FALL", 0.95f);
            SoundManager.Instance?.PlayEffect("YOUR_HOLE");
            SoundManager.Instance?.PlayEffect("NO_SUCH_SOUND");
        }
        // Costs that arise only on early calls must not be counted. Fifty rounds start 100
        // effects, which takes the rotation ten times through all the sources.
        for (var i = 0; i < 50; i++) Play();   // warm up
        Assert.Equal(0, Allocations.Of(() =>
        {
            // Each round starts two effects and looks up one unknown name, so the silent path has
            // to be free of allocations as well.
            for (var i = 0; i < 1000; i++) Play();
        }));
    }
}
