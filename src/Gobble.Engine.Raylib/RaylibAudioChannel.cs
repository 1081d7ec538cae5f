/*
 * Plays the sounds of one source: a main clip, which may loop, and a ring of one-shots. Whole
 * clips sound through voices borrowed from RaylibClip.TakeVoice, which writes the borrower into
 * the clip's owners. Another channel can take a voice later, so Owns is asked before a held voice
 * is stopped, paused or changed. A streamed clip has no voices and is driven through its music
 * stream instead. RaylibAudio calls Update on its channels, which feeds a streamed main clip and
 * restarts a looping whole one.
 */
using System.Diagnostics;
using Gobble.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>The voices of one sound source on raylib.</summary>
internal sealed class RaylibAudioChannel : IAudioChannel
{
    /// <summary>
    /// A null clip marks an empty slot. The index points into both voices and owners of the clip
    /// and means nothing for a streamed one.
    /// </summary>
    struct Voice
    {
        public RaylibClip? clip;
        public int index;
        public float volumeScale;
    }

    const int MaxOneShots = 16;
    readonly RaylibAudio _audio;
    readonly Voice[] _oneShots = new Voice[MaxOneShots];
    /// <summary>
    /// Runs from 0 to 15 and wraps, so the seventeenth one-shot reuses the first slot.
    /// </summary>
    int _oneShotNext;
    Voice _main;
    bool _loop, _paused;
    float _volume = 1f;
    /// <summary>
    /// Times whole clips, since raylib reports a played time for music streams but not for sounds.
    /// </summary>
    readonly Stopwatch _mainClock = new();

    public RaylibAudioChannel(RaylibAudio audio) => _audio = audio;

    public void Play(AudioClip clip, bool loop, float volume)
    {
        StopMain();
        var data = (RaylibClip)clip.data;
        _loop = loop;
        _volume = volume;
        _main = new Voice { volumeScale = 1f };
        if (data.streamed)
        {
            var music = data.music;
            music.Looping = loop;
            data.music = music;
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, 1f);
            _main.clip = data;
            RL.PlayMusicStream(music);
            // Started and then held, so that SetPaused(false) has a stream to resume.
            if (_paused) RL.PauseMusicStream(music);
        }
        else
        {
            // The voice first: taking it may clear this channel's own hold on it.
            _main.index = data.TakeVoice(this);
            _main.clip = data;
            Start(ref _main, 1f);
        }
        _mainClock.Restart();
        if (_paused) _mainClock.Stop();
    }

    public void Stop()
    {
        StopMain();
        for (var i = 0; i < MaxOneShots; i++)
        {
            ref var v = ref _oneShots[i];
            if (Owns(v)) RL.StopSound(v.clip!.voices[v.index]);
            v.clip = null;
        }
    }

    /// <summary>
    /// Leaves _loop as it was; isPlaying, time and Update look at the null clip first.
    /// </summary>
    void StopMain()
    {
        if (_main.clip is { streamed: true } m) RL.StopMusicStream(m.music);
        else if (Owns(_main)) RL.StopSound(_main.clip!.voices[_main.index]);
        _main.clip = null;
        _mainClock.Reset();
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var data = (RaylibClip)clip.data;
        if (data.streamed)
        {
            // A streamed clip has one voice: a one-shot of it plays it from the start.
            RL.SetMusicVolume(data.music, _volume * volume);
            RL.PlayMusicStream(data.music);
            return;
        }
        // Taken before the slot is filled: TakeVoice may call LoseVoice on this same channel,
        // which clears slots holding this clip and index.
        var index = data.TakeVoice(this);
        ref var v = ref _oneShots[_oneShotNext];
        _oneShotNext = (_oneShotNext + 1) % MaxOneShots;
        v.clip = data;
        v.volumeScale = volume;
        v.index = index;
        Start(ref v, pitch);
    }

    /// <summary>
    /// A voice keeps the volume and pitch of its last use, so both are set before each start. A
    /// channel volume of 0.5 and a scale of 0.4 play at 0.2.
    /// </summary>
    void Start(ref Voice v, float pitch)
    {
        var sound = v.clip!.voices[v.index];
        RL.SetSoundVolume(sound, _volume * v.volumeScale);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        if (_paused) RL.PauseSound(sound);
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_main.clip is { streamed: true } m) RL.SetMusicVolume(m.music, volume);
        else if (Owns(_main)) RL.SetSoundVolume(_main.clip!.voices[_main.index], volume);
        for (var i = 0; i < MaxOneShots; i++)
            if (Owns(_oneShots[i])) RL.SetSoundVolume(_oneShots[i].clip!.voices[_oneShots[i].index], volume * _oneShots[i].volumeScale);
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        // With no main clip the clock stays at zero until Play restarts it.
        if (paused) _mainClock.Stop(); else if (_main.clip != null) _mainClock.Start();
        Hold(ref _main, paused);
        for (var i = 0; i < MaxOneShots; i++) Hold(ref _oneShots[i], paused);
    }

    void Hold(ref Voice v, bool paused)
    {
        if (v.clip is { streamed: true } m)
        {
            if (paused) RL.PauseMusicStream(m.music); else RL.ResumeMusicStream(m.music);
        }
        else if (Owns(v))
        {
            if (paused) RL.PauseSound(v.clip!.voices[v.index]); else RL.ResumeSound(v.clip!.voices[v.index]);
        }
    }

    public bool isPlaying
    {
        get
        {
            if (_main.clip == null) return false;
            if (_main.clip.streamed) return RL.IsMusicStreamPlaying(_main.clip.music);
            // A loop counts as playing even between the end of its voice and the restart in
            // Update.
            return _loop || Owns(_main) && RL.IsSoundPlaying(_main.clip.voices[_main.index]);
        }
    }

    public bool oneShotPlaying
    {
        get
        {
            for (var i = 0; i < MaxOneShots; i++)
                if (Owns(_oneShots[i]) && RL.IsSoundPlaying(_oneShots[i].clip!.voices[_oneShots[i].index])) return true;
            return false;
        }
    }

    public float time
    {
        get
        {
            if (_main.clip == null) return 0f;
            if (_main.clip.streamed) return RL.GetMusicTimePlayed(_main.clip.music);
            var t = (float)_mainClock.Elapsed.TotalSeconds;
            // The clock runs on across loop restarts, hence the remainder: 5 s into a 2 s clip
            // gives 1 when looping and 2 when not. A zero length skips the remainder and gives 0.
            return _loop && _main.clip.length > 0 ? t % _main.clip.length : Math.Min(t, _main.clip.length);
        }
    }

    /// <summary>Feeds a streamed main clip; restarts a whole clip that loops.</summary>
    internal void Update()
    {
        if (_main.clip == null || _paused) return;
        if (_main.clip.streamed)
        {
            RL.UpdateMusicStream(_main.clip.music);
            return;
        }
        // True when the voice has run out and also when another channel has taken it; either way
        // the loop starts again on a newly taken voice.
        if (_loop && !(Owns(_main) && RL.IsSoundPlaying(_main.clip.voices[_main.index])))
        {
            var clip = _main.clip;
            _main.index = clip.TakeVoice(this);
            _main.clip = clip;
            Start(ref _main, 1f);
        }
    }

    /// <summary>Another channel took one of this channel's voices.</summary>
    internal void LoseVoice(RaylibClip clip, int index)
    {
        // A looping main clip is kept, so that Update can find it another voice.
        if (_main.clip == clip && _main.index == index && !_loop) _main.clip = null;
        for (var i = 0; i < MaxOneShots; i++)
            if (_oneShots[i].clip == clip && _oneShots[i].index == index) _oneShots[i].clip = null;
    }

    /// <summary>
    /// False for an empty slot and for a streamed clip, so callers handle streams in a branch of
    /// their own.
    /// </summary>
    bool Owns(in Voice v) => v.clip is { streamed: false } c && c.owners[v.index] == this;

    public void Release()
    {
        // Stopped before it is forgotten; after that RaylibAudio no longer updates this channel.
        Stop();
        _audio.Forget(this);
    }
}
