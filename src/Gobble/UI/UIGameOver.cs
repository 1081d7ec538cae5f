using System.Globalization;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>The game-over screen: retry the same stage at once, or quit to the lobby.</summary>
public sealed class UIGameOver : Component
{
    public Button retryBtn = null!;
    public Button quitBtn = null!;

    /// <summary>"-1 heart, N left": what the lost play cost.</summary>
    public LanguagePack? heartsPack;
    public ScreenAppear? appear;

    Action? _onRetry, _onQuit;

    protected override void Awake() => sceneObject.SetActive(false);

    protected override void Start()
    {
        retryBtn.onClick.AddListener(_onRetry ??= OnClickRetryBtn);
        quitBtn.onClick.AddListener(_onQuit ??= OnClickQuitBtn);
    }

    public void Show()
    {
        SoundManager.Instance?.PlayEffect("GAME_OVER");
        // The heart is spent before the screen shows: the count left is the stock now.
        if (Root.Instance is { } root) heartsPack?.SetArgument(root.GetHeartCount().ToString(CultureInfo.InvariantCulture));
        sceneObject.SetActive(true);
        appear?.Play();
    }

    void Hide() => sceneObject.SetActive(false);

    /// <summary>With no heart left the button shows when the next one comes, and the screen stays.</summary>
    public void OnClickRetryBtn()
    {
        if (Root.Instance is { } root && root.GetHeartCount() <= 0) return;
        Hide();
        Root.Instance?.Retry();
    }

    public void OnClickQuitBtn()
    {
        Hide();
        Root.Instance?.ShowLobby();
    }
}
