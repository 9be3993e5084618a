using Hollowmere.Drawing;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.RaylibBaseline;

/// <summary>A way of drawing the scene's solid shapes and models; call between BeginMode3D and EndMode3D.</summary>
internal interface IShapeDrawing : IDisposable
{
    void Draw(Run run, in Atmosphere atmosphere, in SceneView view);

    /// <summary>The point lights the last <see cref="Draw"/> gathered, which the shadows lean from too.</summary>
    LightSet Lights { get; }
}
