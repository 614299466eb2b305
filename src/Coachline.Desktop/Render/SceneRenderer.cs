using Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>Draws the engine's 3D scene into the window. (Outline: the renderer is being written.)</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Draws every active camera of the runtime's scene. Call between BeginDrawing and the UI.</summary>
    public void Draw(Runtime runtime, int width, int height) { }
    public void Dispose() { }
}
