using System.Numerics;
using Cobble.Input;
using Cobble.UI;

namespace Cobble.Tests.UI;

/// <summary>
/// A headless engine with a resizable recording screen and a scripted mouse, plus helpers that
/// build UI trees in a few lines. Frames are fixed 1/60 s steps.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1280, int height = 720)
    {
        Device = new RecordingGraphicsDevice(width, height);
        Engine = new Engine(new EngineOptions { Clock = new ManualClock(), Graphics = Device, Input = Mouse });
        Engine.Scenes.CreateScene("UiTest");
    }

    public Engine Engine { get; }
    public RecordingGraphicsDevice Device { get; }
    public ScriptedInputDevice Mouse { get; } = new();
    public UiSystem UI => Engine.UI;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(1f / 60f);
    }

    public void Resize(int width, int height)
    {
        Device.SetWindowSize(width, height);
        Frame();
    }

    public Canvas AddCanvas(string name = "canvas", int order = 0, Transform? parent = null, bool overrideSorting = false)
    {
        var o = Engine.CreateObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.OverrideSorting = overrideSorting;
        return canvas;
    }

    /// <summary>A box anchored at the parent's top-left corner: position and size in reference pixels.</summary>
    public UiRect AddBox(Component parent, float x, float y, float width, float height, string name = "box")
    {
        var o = Engine.CreateObject(name, parent.Transform);
        var box = o.AddComponent<UiRect>();
        box.AnchorMin = box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        box.AnchoredPosition = new Vector2(x, y);
        box.SizeDelta = new Vector2(width, height);
        return box;
    }

    public UiImage AddImage(Component parent, float x, float y, float width, float height, string name = "image")
    {
        var image = AddBox(parent, x, y, width, height, name).Owner.AddComponent<UiImage>();
        return image;
    }

    /// <summary>A button whose image catches the pointer; its events are written to <paramref name="log"/> as "name.event".</summary>
    public UiButton AddButton(Component parent, float x, float y, float width, float height, string name, Support.Recorder? log = null)
    {
        var image = AddImage(parent, x, y, width, height, name);
        var button = image.Owner.AddComponent<UiButton>();
        if (log != null)
        {
            button.PointerEntered += () => log.Add($"{name}.enter");
            button.PointerLeft += () => log.Add($"{name}.leave");
            button.PointerPressed += b => log.Add($"{name}.press {b}");
            button.PointerReleased += b => log.Add($"{name}.release {b}");
            button.Clicked += () => log.Add($"{name}.click");
        }
        return button;
    }

    public void MoveTo(float x, float y)
    {
        Mouse.MousePosition = new Vector2(x, y);
        Frame();
    }

    public void Press(MouseButton button = MouseButton.Left)
    {
        Mouse.SetMouseButton(button, true);
        Frame();
    }

    public void Release(MouseButton button = MouseButton.Left)
    {
        Mouse.SetMouseButton(button, false);
        Frame();
    }

    /// <summary>Moves to a point, presses and releases the left button there, one frame each.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    public void Dispose() => Engine.Dispose();
}
