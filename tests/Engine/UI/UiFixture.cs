using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

/// <summary>A headless world with a 540 × 960 window and helpers to drive the pointer frame by frame.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly TestWorld Tw = new();
    public World World => Tw.World;
    public InputState Input => World.Input;
    public UiSystem Ui => UiSystem.For(World);

    public UiFixture(float width = 540f, float height = 960f)
    {
        Input.ScreenSize = new Vector2(width, height);
    }

    public Canvas Canvas(int order = 0, string name = "Canvas") => UiBuild.Canvas(World, name, order);

    /// <summary>Runs one frame after applying <paramref name="act"/> to fresh input.</summary>
    public void Frame(Action<InputState>? act = null)
    {
        Input.BeginFrame();
        act?.Invoke(Input);
        Tw.Frame();
    }

    public void Press(Vector2 p) => Frame(i => i.SetPointer(p, true));
    public void Move(Vector2 p) => Frame(i => i.SetPointer(p, true));
    public void Release(Vector2 p) => Frame(i => i.SetPointer(p, false));

    /// <summary>Moves the free pointer there without pressing (so the press frame has no jump).</summary>
    public void Hover(Vector2 p) => Frame(i => i.SetPointer(p, false));

    public void Frame(float dt) { Input.BeginFrame(); Tw.Frame(dt); }

    public void Tap(Vector2 p)
    {
        Hover(p);
        Press(p);
        Release(p);
    }

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/>, keep holding.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Hover(from);
        Press(from);
        for (int k = 1; k <= steps; k++) Move(Vector2.Lerp(from, to, k / (float)steps));
    }

    public void Dispose() => Tw.Dispose();
}
