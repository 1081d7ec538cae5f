using Gobble.Engine.Async;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The one component that lives for the whole run: start-up, the loading screen, the game scene, and the switch
/// between lobby and play. The player's progress lives in the other half of this class (hearts, level, name).
/// </summary>
public sealed partial class Root : Singleton<Root>
{
    public ResourceManager resources = null!;
    public UILoading uiLoading = null!;
    public float[] progresses = Array.Empty<float>();
    public ushort totalLoadCount = 1;
    public Lobby? lobby;
    public Game? game;
    public (int width, int height) baseResolution = (720, 1280);

    public static Game Game => Instance!.game!;
    public static Lobby Lobby => Instance!.lobby!;

    protected override void Start()
    {
        SetResolution();
        Screen.targetFrameRate = 60;
        totalLoadCount = 1;
        progresses = new float[1];
        uiLoading.Show(true);
        SetLoadingProgress(0);
        // A stock left short by an earlier run refills from its stored due time, also one that passed while away.
        StartHeartChargeTimer();
        LoadResources();
    }

    /// <summary>Width 720 and the height that keeps the screen's aspect, truncated.</summary>
    public static (int width, int height) ResolutionFor(int screenWidth, int screenHeight, int baseWidth = 720)
    {
        float ratio = (float)screenHeight / screenWidth;
        return (baseWidth, (int)(ratio * baseWidth));
    }

    public void SetResolution()
    {
        var (w, h) = ResolutionFor(Screen.width, Screen.height, baseResolution.width);
        Screen.SetResolution(w, h, true);
    }

    public void LoadResources() => resources.LoadResource(OnLoadResources);

    public void OnLoadResources(float obj)
    {
        InsertProgress(0, obj);
        if (obj == 1.0f) LoadScene(Config.SCENE_IDX.GAME);
    }

    public void InsertProgress(int idx, float progress)
    {
        progresses[idx] = progress;
        var sum = 0f;
        foreach (var p in progresses) sum += p;
        SetLoadingProgress(sum / totalLoadCount);
    }

    public void LoadScene(Config.SCENE_IDX sceneIdx) => LoadSceneTask(sceneIdx).Forget();

    public async Task LoadSceneTask(Config.SCENE_IDX sceneIdx)
    {
        uiLoading.Show(true);
        SetLoadingProgress(0);
        var op = SceneManager.LoadSceneAsync((int)sceneIdx, LoadSceneMode.Additive);
        while (!op.isDone)
        {
            SetLoadingProgress(op.progress);
            await Frame.EndOfFrame();
        }
        await Frame.WaitUntil(() => lobby != null);
        await Frame.WaitUntil(() => game != null);
        uiLoading.Hide();
        ShowLobby();
        Log.Info($"scene {sceneIdx} ready, lobby up {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch");
        SDKManager.Instance?.Initialize(null);
    }

    public void SetGame(Game g) => game = g;
    public void SetLobby(Lobby l) => lobby = l;

    public void ShowLobby()
    {
        game!.Dispose();
        game.Show(GetStageLevel(), true);
        lobby!.Show();
    }

    public void PlayGame()
    {
        if (GetHeartCount() <= 0) return;
        game!.GameStart();
        lobby!.Hide();
    }

    public void Retry()
    {
        if (GetHeartCount() <= 0) return;
        game!.RetryAsync(GetStageLevel(), PlayGame).Forget();
    }

    public void ShowLoading(bool showProgress) => uiLoading.Show(showProgress);
    public void HideLoading() => uiLoading.sceneObject.SetActive(false);
    public void SetLoadingProgress(float progress) => uiLoading.SetProgress(progress);
}
