namespace PocketParty.Engine.Core;

/// <summary>
/// An engine service ticked by the world at fixed points of the frame (physics, tweens, audio, drawing).
/// All methods are optional.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>After the components' physics-step callbacks, once per physics step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the components' updates and the timed sequences.</summary>
    void Update() { }

    /// <summary>After the components' late updates.</summary>
    void LateUpdate() { }

    /// <summary>Drawing, last in the frame before end-of-frame waits.</summary>
    void Render() { }

    /// <summary>An object was destroyed (its components' OnDestroy already ran).</summary>
    void OnObjectDestroyed(GameObject go) { }

    /// <summary>A scene finished loading.</summary>
    void OnSceneLoaded(Scene scene) { }
}
