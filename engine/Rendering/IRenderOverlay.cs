namespace PocketParty.Engine.Rendering;

/// <summary>
/// Screen-space drawing the renderer runs right after the 3D pass of the main camera (2D in window pixels).
/// Whole 2D layers such as the UI are better written as their own world system with an Order above 0,
/// which runs after the renderer's Render.
/// </summary>
public interface IRenderOverlay
{
    void DrawOverlay();
}
