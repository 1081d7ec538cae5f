using Gobble.Engine;
using Gobble.Engine.Assets;
using Gobble.Engine.Audio;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;

namespace Gobble.Shared;

/// <summary>
/// The game's music and short effects: ten effect sources taken in strict rotation and one looping music source,
/// all deaf to the listener's pause flag. One lives for the whole run; effects are looked up by clip name.
/// </summary>
public sealed class SoundManager : Component
{
    public const string SfxLabel = "SoundSFX";
    public const string BgmFolder = "Audio/BGM/";
    public const int EffectSourceCount = 10;

    // One instance per engine context.
    static readonly ContextLocal<SoundManager?> Instances = new();

    static SoundManager? _Instance
    {
        get => Instances.Value;
        set => Instances.Value = value;
    }

    int _EffectPlayIdx;
    AudioSource[] _EffectSources = Array.Empty<AudioSource>();
    AudioSource? _BGMSource;
    Dictionary<string, AudioClip>? _SoundDic;
    Action<bool>? _onFocus, _onPause;

    public static SoundManager? Instance
    {
        get => _Instance is { IsAlive: true } ? _Instance : null;
        set => _Instance = value;
    }

    /// <summary>The next effect source (tests follow the rotation).</summary>
    public int effectPlayIdx => _EffectPlayIdx;
    public IReadOnlyList<AudioSource> effectSources => _EffectSources;
    public AudioSource? bgmSource => _BGMSource;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        Instance = this;
        if (transform.parent != null) transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(sceneObject);
        if (GetComponent<AudioListener>() == null) sceneObject.AddComponent<AudioListener>();
        Create();
        PlayBGM("2");
    }

    protected override void OnEnable()
    {
        Screen.FocusChanged += _onFocus ??= OnApplicationFocus;
        Screen.PauseChanged += _onPause ??= OnApplicationPause;
    }

    protected override void OnDisable()
    {
        if (_onFocus != null) Screen.FocusChanged -= _onFocus;
        if (_onPause != null) Screen.PauseChanged -= _onPause;
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Builds the sources and loads every effect clip; runs once.</summary>
    public void Create()
    {
        if (_SoundDic != null) return;
        _SoundDic = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        _EffectPlayIdx = 0;
        _EffectSources = new AudioSource[EffectSourceCount];
        for (var i = 0; i < EffectSourceCount; i++)
        {
            var s = sceneObject.AddComponent<AudioSource>();
            s.loop = false;
            s.ignoreListenerPause = true;
            _EffectSources[i] = s;
        }
        _BGMSource = sceneObject.AddComponent<AudioSource>();
        _BGMSource.loop = true;
        _BGMSource.ignoreListenerPause = true;

        var locations = AssetCatalog.LoadResourceLocations(SfxLabel).result!;
        var clips = AssetCatalog.LoadAssets<AudioClip>(locations).result!;
        foreach (var clip in clips)
        {
            Log.Info($"sound effect {clip.name}");
            _SoundDic[clip.name] = clip;
        }
    }

    /// <summary>Plays the effect of that name once; a name with no clip is silent.</summary>
    public void PlayEffect(string soundName) => PlayEffect(soundName, 1f);

    /// <summary>Plays the effect of that name once at a pitch (1 as recorded); a name with no clip is silent.</summary>
    public void PlayEffect(string soundName, float pitch)
    {
        if (_SoundDic != null && _SoundDic.TryGetValue(soundName, out var clip)) PlayEffect(clip, pitch);
    }

    /// <summary>Plays the clip once on the next effect source.</summary>
    public void PlayEffect(AudioClip? clip) => PlayEffect(clip, 1f);

    void PlayEffect(AudioClip? clip, float pitch)
    {
        if (clip == null || _EffectSources.Length == 0) return;
        _EffectSources[_EffectPlayIdx].PlayOneShot(clip, 1f, pitch);
        _EffectPlayIdx = (_EffectPlayIdx + 1) % EffectSourceCount;
    }

    /// <summary>Switches the music to "Audio/BGM/NAME.wav"; the music already on is not restarted, a clip that fails to load changes nothing.</summary>
    public void PlayBGM(string soundName)
    {
        if (_BGMSource == null) return;
        if (_BGMSource.clip != null && _BGMSource.clip.name == soundName) return;
        var address = BgmFolder + soundName + ".wav";
        if (!AssetCatalog.Contains(address))
        {
            Log.Warning($"no music at {address}: the music stays as it is");
            return;
        }
        var clip = AssetCatalog.LoadAsset<AudioClip>(address).result;
        if (clip == null) return;
        _BGMSource.Stop();
        _BGMSource.clip = clip;
        _BGMSource.Play();
    }

    public void SetBGMVolume(bool isOn)
    {
        if (_BGMSource != null) _BGMSource.volume = isOn ? 1f : 0f;
    }

    public void SetSFXVolume(bool isOn)
    {
        foreach (var s in _EffectSources) s.volume = isOn ? 1f : 0f;
    }

    void OnApplicationFocus(bool focused)
    {
        if (focused && _BGMSource is { clip: not null, isPlaying: false }) _BGMSource.Play();
    }

    void OnApplicationPause(bool paused) => AudioListener.pause = paused;
}
