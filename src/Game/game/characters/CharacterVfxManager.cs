using CombatSystem;
using Engine;

namespace CharacterSystem;

/// <summary>A fighter model's hit effect and bullet templates; the fighter clones each once, under the model, on first use.</summary>
public sealed class CharacterVfxManager : Component
{
    public ParticleSystem? hitVfx;

    public Bullet? bullet;

    /// <summary>A new, active hit effect under this model, or none when the model has no hit effect.</summary>
    public ParticleSystem? GetHitVfx()
    {
        if (!hitVfx)
            return null;
        var vfx = Instantiate(hitVfx!, transform);
        vfx.gameObject.SetActive(true);
        return vfx;
    }

    /// <summary>A new bullet under this model, inactive until fired, or none when the model shoots nothing.</summary>
    public Bullet? GetBullet() => bullet ? Instantiate(bullet!, transform) : null;
}
