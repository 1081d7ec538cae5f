using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble.Engine.Tests.UI;

/// <summary>A headless loop with one canvas; helpers build UI objects and drive the synthetic pointer.</summary>
public sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Canvas canvas;

    public UIFixture(int width = 405, int height = 720)
    {
        host = new HeadlessHost();
        Screen.SetSize(width, height);
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A UI object with a rectangle; anchors and pivot default to the centre.</summary>
    public RectTransform Rect(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var rt = new SceneObject(name, parent ?? canvas.transform).AddComponent<RectTransform>();
        rt.sizeDelta = size ?? new Vector2(100, 100);
        rt.anchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public T Add<T>(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null) where T : Component, new() =>
        Rect(name, parent, size, position).sceneObject.AddComponent<T>();

    /// <summary>Moves the synthetic pointer (given as a UI screen point, y up) and runs one frame.</summary>
    public void Pointer(Vector2 screenPoint, bool down)
    {
        Input.Input.Synthetic.SetPointer(RectTransformUtility.ScreenToPointer(screenPoint), down);
        host.Step();
    }

    /// <summary>Screen point (y up) of a canvas position (canvas units from the centre).</summary>
    public static Vector2 ScreenOf(Vector2 canvasPoint) =>
        canvasPoint * Canvas.scaleFactor + new Vector2(Screen.width, Screen.height) * 0.5f;

    public void Dispose() => host.Dispose();
}
