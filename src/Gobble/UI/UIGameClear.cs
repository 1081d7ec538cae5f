using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The stage-clear screen: the time used and the way back to the lobby, where the next stage waits.</summary>
public sealed class UIGameClear : Component
{
    public Label timeText = null!;
    public Button nextBtn = null!;
    public ScreenAppear? appear;

    Action? _onNext;

    protected override void Awake() => sceneObject.SetActive(false);

    protected override void Start() => nextBtn.onClick.AddListener(_onNext ??= OnClickNextBtn);

    public void Show(uint useSec)
    {
        timeText.text = TimeText.MinSec((long)useSec);
        nextBtn.interactable = true;
        sceneObject.SetActive(true);
        appear?.Play();
    }

    /// <summary>To the lobby. The screen stays up until the next stage is set up; further presses meanwhile are ignored.</summary>
    public void OnClickNextBtn()
    {
        nextBtn.interactable = false;
        Root.Instance?.ShowLobby();
    }
}
