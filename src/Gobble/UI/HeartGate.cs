using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// On a button that starts a play (START, RETRY): with no heart left its caption says when the next heart comes,
/// "NEXT HEART IN mm:ss", and follows the countdown; with a heart it shows its own word again.
/// </summary>
public sealed class HeartGate : Component
{
    public const string WaitKey = "heart_next_in";

    public LanguagePack caption = null!;

    /// <summary>The caption's own key, shown while a heart is left.</summary>
    public string readyKey = "";

    Action<int>? _onCount;
    Action<long>? _onSeconds;
    Root? _root;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(readyKey)) readyKey = caption.key;
        _root = Root.Instance;
        if (_root != null)
        {
            _root.heartCountChangeCallback += _onCount ??= _ => Refresh();
            _root.restHeartChargeSecCallback += _onSeconds ??= s => Show(s);
        }
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>True while the button would start nothing.</summary>
    public bool waiting { get; private set; }

    void Refresh()
    {
        if (Root.Instance is { } root) Show(root.SecondsToNextHeart());
    }

    void Show(long secondsLeft)
    {
        var root = Root.Instance;
        if (root == null || caption == null || string.IsNullOrEmpty(readyKey)) return;
        waiting = root.GetHeartCount() <= 0;
        if (!waiting)
        {
            if (caption.key != readyKey) caption.SetKey(readyKey);
            return;
        }
        caption.SetKey(WaitKey, TimeText.MinSec(Math.Max(0, secondsLeft)));
    }

    protected override void OnDestroy()
    {
        if (_root == null) return;
        if (_onCount != null) _root.heartCountChangeCallback -= _onCount;
        if (_onSeconds != null) _root.restHeartChargeSecCallback -= _onSeconds;
    }
}
