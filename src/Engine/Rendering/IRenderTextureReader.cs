using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>Fills a render texture's CPU buffer (bottom-up rows) with what its camera sees.</summary>
public interface IRenderTextureReader
{
    void Read(Camera camera, RenderTexture target);
}

/// <summary>
/// A ray cast into the scene for headless read-back: the nearest hit within maxDistance on the layers
/// of the mask, and the object hit. The physics world provides it.
/// </summary>
public delegate bool SceneRaycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out SceneObject? hitObject);
