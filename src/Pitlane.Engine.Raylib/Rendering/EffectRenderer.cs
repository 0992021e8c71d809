using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>Particles and trails (drawn inside the 3D pass).</summary>
internal sealed class EffectRenderer : IDisposable
{
    public void Draw(Runtime runtime, Camera3D view, Transform camera)
    {
    }

    public void Dispose()
    {
    }
}
