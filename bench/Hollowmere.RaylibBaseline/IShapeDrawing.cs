using Hollowmere.Drawing;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.RaylibBaseline;

/// <summary>A way of drawing the scene's solid shapes and models; call between BeginMode3D and EndMode3D.</summary>
internal interface IShapeDrawing : IDisposable
{
    void Draw(Run run, in Atmosphere atmosphere, in SceneView view);
}
