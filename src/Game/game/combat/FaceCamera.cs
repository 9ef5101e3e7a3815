using Engine;

namespace CombatSystem;

/// <summary>Keeps a health bar turned the way the main camera looks, so it reads flat on screen.</summary>
public sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera)
            transform.rotation = camera!.transform.rotation;
    }
}
