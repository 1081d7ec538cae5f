using System.Collections;
using System.Numerics;
using System.Reflection;
using Gobble.Engine.Assets;
using Gobble.Engine.Async;
using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>
/// Creates popups from templates loaded by address on first use and keeps them for reuse; the shown ones are
/// drawn in the order they were shown, each above the last, and the back button goes to the top one.
/// </summary>
public sealed class PopupManager : Singleton<PopupManager>
{
    public RectTransform container = null!;
    readonly List<UIPopupBase> _Popups = new();
    readonly List<UIPopupBase> _ActivePopups = new();

    /// <summary>The shown popups, oldest first; the last is on top.</summary>
    public IReadOnlyList<UIPopupBase> ActivePopups => _ActivePopups;

    public void ShowPopup<T>(Action<T>? openCallback = null, Action? closeCallback = null, Action? backButtonCallback = null)
        where T : UIPopupBase
    {
        var popup = GetPopup<T>();
        if (popup == null)
        {
            this.StartRoutine(LoadPopup(openCallback, closeCallback, backButtonCallback));
            return;
        }
        if (_ActivePopups.Contains(popup)) return;
        Arm(popup, closeCallback, backButtonCallback);
        popup.Show();
        _ActivePopups.Add(popup);
        openCallback?.Invoke(popup);
        SortActivePopups();
    }

    IEnumerator LoadPopup<T>(Action<T>? callback, Action? closeCallback, Action? backButtonCallback) where T : UIPopupBase
    {
        T? popup = null;
        var load = CreatePopup<T>(p => popup = p);
        while (load.MoveNext()) yield return load.Current;
        if (popup == null) yield break;
        Arm(popup, closeCallback, backButtonCallback);
        _Popups.Add(popup);
        popup.Show();
        _ActivePopups.Add(popup);
        SortActivePopups();
        callback?.Invoke(popup);
    }

    /// <summary>Creates the popup ahead of time, hidden, so that its first <see cref="ShowPopup{T}"/> shows it at once.</summary>
    public void Preload<T>() where T : UIPopupBase => this.StartRoutine(CoroutinePreload<T>());

    IEnumerator CoroutinePreload<T>() where T : UIPopupBase
    {
        T? popup = null;
        var load = CreatePopup<T>(p => popup = p);
        while (load.MoveNext()) yield return load.Current;
        if (popup != null) _Popups.Add(popup);
    }

    /// <summary>Loads the template (at least one frame), copies it into the container, hidden, on its own drawing order.</summary>
    IEnumerator CreatePopup<T>(Action<T> created) where T : UIPopupBase
    {
        var address = typeof(T).GetCustomAttribute<UIPopupAttribute>()?.className;
        if (address == null)
        {
            Log.Error($"{typeof(T).Name} has no popup address (UIPopupAttribute)");
            yield break;
        }
        var request = AssetCatalog.LoadAsset<SceneObject>(address);
        do yield return null;
        while (!request.isDone);
        var template = request.result;
        if (template == null) yield break;

        var copy = SceneObject.Instantiate(template, container.transform);
        copy.name = address;
        if (copy.GetComponent<RectTransform>() is { } rt)
        {
            copy.transform.localScale = Vector3.One;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.One;
        }
        copy.SetActive(false);
        if (copy.GetComponent<Canvas>() is { } canvas) canvas.overrideSorting = true;
        AssetCatalog.Release(address);
        var popup = copy.GetComponent<T>();
        if (popup == null)
        {
            Log.Error($"the template at '{address}' carries no {typeof(T).Name}");
            yield break;
        }
        created(popup);
    }

    void Arm(UIPopupBase popup, Action? closeCallback, Action? backButtonCallback)
    {
        popup.OnEndHideCallback = () =>
        {
            OnHidePopup(popup);
            closeCallback?.Invoke();
        };
        popup.OnBackButtonCallback = backButtonCallback;
    }

    public void HidePopup<T>() where T : UIPopupBase
    {
        var popup = GetPopup<T>();
        if (popup == null) return;
        _ActivePopups.Remove(popup);
        popup.Hide(false);
        SortActivePopups();
    }

    void OnHidePopup(UIPopupBase popup)
    {
        _ActivePopups.Remove(popup);
        SortActivePopups();
    }

    void SortActivePopups()
    {
        var order = sceneObject.GetComponent<Canvas>()?.sortingOrder ?? 0;
        for (var i = 0; i < _ActivePopups.Count; i++)
            if (_ActivePopups[i].canvas is { } c) c.sortingOrder = order + 1 + i;
    }

    /// <summary>The loaded popup of exactly class T (a derived class does not match), shown or not.</summary>
    public T? GetPopup<T>() where T : UIPopupBase => Find<T>(_Popups);

    public bool IsShowPopup<T>() where T : UIPopupBase => Find<T>(_ActivePopups) != null;

    static T? Find<T>(List<UIPopupBase> list) where T : UIPopupBase
    {
        foreach (var p in list)
            if (p.GetType() == typeof(T)) return (T)p;
        return null;
    }

    /// <summary>Gives the back button to the top popup: its back-button callback, else its close button. False when none is shown.</summary>
    public bool BackButton()
    {
        if (_ActivePopups.Count == 0) return false;
        var top = _ActivePopups[^1];
        if (top.OnBackButtonCallback != null) top.OnBackButtonCallback();
        else top.OnClickCloseBtn();
        return true;
    }
}
