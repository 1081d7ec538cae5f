using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The lobby's labels (hearts, refill time, stage level), its greeting title, the start button, and the name and
/// settings buttons; a player without a name is offered the name popup once.
/// </summary>
public sealed class LobbyUI : Component
{
    public Label heartCountText = null!;
    public Label heartTimeText = null!;
    public Label stageLvText = null!;
    public Button startBtn = null!;
    public SceneObject blackHoleTitle = null!;
    public SceneObject userTitle = null!;
    public Label userNameText = null!;
    public RectTransform holeTitle = null!;

    // The words of the labels above, in the player's language.
    public LanguagePack heartTimePack = null!;
    public LanguagePack stageLvPack = null!;
    public LanguagePack userNamePack = null!;

    /// <summary>Opens the name popup.</summary>
    public Button nameBtn = null!;

    /// <summary>Opens the settings panel.</summary>
    public Button settingBtn = null!;
    public UIManager? uiManager;

    /// <summary>Whether this run has offered the name popup by itself (once, to a player without a name).</summary>
    public bool offeredName;

    /// <summary>Where the hole title slides to under the user's name (the layout's own place).</summary>
    public Vector2 holeTitleTarget = new(0, -147);

    Action<int>? _onHeartCount;
    Action<long>? _onHeartSec;
    Action? _onStart, _onName, _onSetting, _fitTitle;
    Action<string>? _onUserName;
    Action<Vector2>? _setHoleTitle;

    public void Initialize()
    {
        if (Root.Instance is { } root)
        {
            root.heartCountChangeCallback += _onHeartCount ??= OnChangeHeartCount;
            root.restHeartChargeSecCallback += _onHeartSec ??= OnChangeHeartChargeSec;
            root.userNameChangeCallback += _onUserName ??= _ => AppearUserTitle();
        }
        startBtn.onClick.AddListener(_onStart ??= OnClickStartBtn);
        nameBtn.onClick.AddListener(_onName ??= OnClickNameBtn);
        settingBtn.onClick.AddListener(_onSetting ??= OnClickSettingBtn);
        userNamePack.applied = _fitTitle ??= () => LabelFit.FitArgument(userNamePack);
        Show();
    }

    public void Show()
    {
        var root = Root.Instance;
        if (root == null) return;
        heartCountText.text = NumberText.Of(root.GetHeartCount());
        OnChangeHeartChargeSec(root.heartSec);
        stageLvPack.SetArgument(NumberText.Of(root.GetStageLevel()));
        AppearUserTitle();
        OfferName();
    }

    /// <summary>A player without a name meets the name popup once per run, by itself.</summary>
    void OfferName()
    {
        if (offeredName || !string.IsNullOrEmpty(Root.Instance?.UserName())) return;
        offeredName = true;
        OnClickNameBtn();
    }

    public void OnClickNameBtn() => PopupManager.Instance?.ShowPopup<PopupNameSetting>();

    public void OnClickSettingBtn() => uiManager?.SettingPopupOnOff(true);

    public void OnChangeHeartCount(int obj) => heartCountText.text = NumberText.Of(obj);

    public void OnChangeHeartChargeSec(long obj)
    {
        var root = Root.Instance;
        if (obj == 0 && root != null && root.GetHeartCount() >= Config.heartFull)
        {
            heartTimePack.SetKey("lobby_heart_full");
            return;
        }
        heartTimePack.SetKey("");
        heartTimeText.text = TimeText.MinSec(obj);
    }

    public void AppearUserTitle()
    {
        var name = Root.Instance?.UserName() ?? "";
        if (string.IsNullOrEmpty(name))
        {
            blackHoleTitle.SetActive(true);
            PopIn(blackHoleTitle.transform);
            userTitle.SetActive(false);
            return;
        }
        blackHoleTitle.SetActive(false);
        userTitle.SetActive(true);
        userNamePack.SetKey("lobby_user_title", name);
        PopIn(userNameText.transform);
        holeTitle.transform.DOKill();
        holeTitle.transform.localPosition = new Vector3(0, 1000, 0);
        _setHoleTitle ??= p => holeTitle.anchoredPosition = p;
        Tweens.FromTo(_setHoleTitle, holeTitle.anchoredPosition, holeTitleTarget, 0.5f).SetDelay(0.5f).SetTarget(holeTitle.transform);
    }

    static void PopIn(Transform t)
    {
        t.DOKill();
        t.localScale = new Vector3(0.1f);
        t.DOScale(Vector3.One, 1f).SetEase(Ease.OutElastic);
    }

    public void OnClickStartBtn() => Root.Instance?.PlayGame();

    public Vector3 GetStartBtnPosition() => startBtn.transform.position;

    protected override void OnDestroy()
    {
        var root = Root.Instance;
        if (root == null) return;
        if (_onHeartCount != null) root.heartCountChangeCallback -= _onHeartCount;
        if (_onHeartSec != null) root.restHeartChargeSecCallback -= _onHeartSec;
        if (_onUserName != null) root.userNameChangeCallback -= _onUserName;
    }
}
