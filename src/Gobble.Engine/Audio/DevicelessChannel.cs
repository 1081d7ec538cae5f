/*
 * Simulates playback by arithmetic instead of sound. Each voice keeps its start time, and its
 * position and end are worked out from the clock when asked, so nothing advances per frame. Now
 * stands still during a pause, and SetPaused shifts the start times on resume. One-shots sit
 * oldest first in a fixed array that Prune compacts.
 */
namespace Gobble.Engine.Audio;

/// <summary>The voices of one source on <see cref="DevicelessAudio"/>, open to reading.</summary>
public sealed class DevicelessChannel : IAudioChannel
{
    struct Voice
    {
        public AudioClip clip;
        public double startedAt;   // clock time the voice would have started at, had it never been paused
        public float pitch;
        public float volumeScale;
    }

    const int MaxOneShots = 32;
    readonly Voice[] _oneShots = new Voice[MaxOneShots];
    int _oneShotCount;
    Voice _main;
    bool _mainOn, _loop, _paused;
    double _pausedAt;

    /// <summary>The main voice's clip while it plays or is paused, else nothing.</summary>
    public AudioClip? playingClip => isPlaying ? _main.clip : null;

    public float volume { get; private set; } = 1f;
    public bool paused => _paused;

    /// <summary>One-shots started since the channel was made.</summary>
    public int oneShotsPlayed { get; private set; }

    public AudioClip? lastOneShot { get; private set; }
    public float lastOneShotPitch { get; private set; }

    /// <summary>
    /// A voice started during a pause waits for the resume: paused at 10 and started at 12, it gets
    /// 10, and a resume at 15 shifts it to 15, its very beginning.
    /// </summary>
    double Now => _paused ? _pausedAt : DevicelessAudio.Now;

    public void Play(AudioClip clip, bool loop, float volume)
    {
        _main = new Voice { clip = clip, startedAt = Now, pitch = 1f, volumeScale = 1f };
        _mainOn = true;
        _loop = loop;
        this.volume = volume;
    }

    public void Stop()
    {
        _mainOn = false;
        _oneShotCount = 0;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale, float pitch)
    {
        // Finished voices leave first, so a sounding one is dropped only when all 32 slots still
        // sound.
        Prune();
        if (_oneShotCount == MaxOneShots) Array.Copy(_oneShots, 1, _oneShots, 0, --_oneShotCount);   // the oldest gives way
        _oneShots[_oneShotCount++] = new Voice { clip = clip, startedAt = Now, pitch = pitch, volumeScale = volumeScale };
        oneShotsPlayed++;
        lastOneShot = clip;
        lastOneShotPitch = pitch;
    }

    public void SetVolume(float volume) => this.volume = volume;

    public void SetPaused(bool paused)
    {
        // A repeated pause must not move _pausedAt, or the voices would skip ahead on resume.
        if (paused == _paused) return;
        var now = DevicelessAudio.Now;
        if (paused) _pausedAt = now;
        else
        {
            // Every voice resumes where it was held.
            var held = now - _pausedAt;
            _main.startedAt += held;
            for (var i = 0; i < _oneShotCount; i++) _oneShots[i].startedAt += held;
        }
        _paused = paused;
    }

    /// <summary>
    /// _mainOn is tested first because _main has no clip before the first Play.
    /// </summary>
    public bool isPlaying => _mainOn && (_loop || Elapsed(_main) < _main.clip.length);

    public bool oneShotPlaying
    {
        get
        {
            Prune();
            return _oneShotCount > 0;
        }
    }

    public float time
    {
        get
        {
            if (!isPlaying) return 0f;
            var t = Elapsed(_main);
            // A looped 2 s clip reads 1 after 5 s; the length test avoids a modulo by zero.
            return (float)(_loop && _main.clip.length > 0 ? t % _main.clip.length : t);
        }
    }

    public void Release() => Stop();

    /// <summary>
    /// Clip seconds, not clock seconds: at pitch 2 a 3 s clip ends after 1.5 s.
    /// </summary>
    double Elapsed(in Voice v) => (Now - v.startedAt) * v.pitch;

    /// <summary>
    /// Compacts in place and keeps the order, which PlayOneShot needs to find the oldest at index
    /// 0.
    /// </summary>
    void Prune()
    {
        var kept = 0;
        for (var i = 0; i < _oneShotCount; i++)
            if (Elapsed(_oneShots[i]) < _oneShots[i].clip.length) _oneShots[kept++] = _oneShots[i];
        _oneShotCount = kept;
    }
}
