using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>Analytics that only records what it was sent.</summary>
internal sealed class ScreenAnalyticsLog : IGameAnalytics
{
    public readonly List<(string Name, (string Key, object Value)[] Parameters)> Events = new();
    public void SetUserProperty(string name, string value) { }
    public void LogEvent(string name, params (string Key, object Value)[] parameters) => Events.Add((name, parameters));
    public IEnumerable<string> Names => Events.Select(e => e.Name);
    public string Param(string eventName, string key) => Events.Last(e => e.Name == eventName).Parameters.First(p => p.Key == key).Value.ToString()!;
}

/// <summary>A headless game with its real screens, and helpers to touch them.</summary>
internal static class Screens
{
    public static GameFixture Boot(KeyValueStore? store = null, Action<GameOptions>? configure = null, ScreenAnalyticsLog? analytics = null) =>
        new(store, o => { o.Analytics = analytics; configure?.Invoke(o); }, screens: true);

    /// <summary>A store whose record has already been through a first run (character chosen).</summary>
    public static KeyValueStore AfterFirstRun()
    {
        var store = new KeyValueStore();
        using var g = Boot(store);
        g.Frames(3);
        PressPlay(g);
        g.Frames(2);
        g.World.Quit();
        return store;
    }

    public static SceneManager Manager => SceneManager.ins!;

    public static Form_Loading Loading => SceneManager.ins!.form_Loading!;

    /// <summary>Taps the middle of an element through the pointer, as a player would.</summary>
    public static void Tap(GameFixture g, Component target)
    {
        var rt = target.GetComponent<RectTransform>()!;
        var r = rt.ScreenRect;
        var p = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var input = g.World.Input;
        input.BeginFrame(); input.SetPointer(p, false); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(p, true); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(p, false); g.Test.Frame();
    }

    public static void PressPlay(GameFixture g)
    {
        var play = Loading.obj_SelectCharacter!.Transform.Find("Btn_Play")!.GameObject.GetComponent<Button>()!;
        Tap(g, play);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="until"/> holds or the time runs out.</summary>
    public static bool RunUntil(GameFixture g, Func<bool> until, float seconds, float dt = 1f / 60f)
    {
        for (float t = 0f; t < seconds; t += dt)
        {
            if (until()) return true;
            g.Test.Frame(dt);
        }
        return until();
    }
}
