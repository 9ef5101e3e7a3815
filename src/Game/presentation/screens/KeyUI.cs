using System.Numerics;
using Engine;

namespace UI;

/// <summary>One key picture of the key indicator: empty while locked, filled once unlocked, with a shake and a burst when it unlocks.</summary>
public sealed class KeyUI : Component
{
    const float ShakeStrength = 50f;
    const int ShakeVibrato = 15;
    const float ShakeRandomness = 90f;

    public GameObject? keyLocked;
    public GameObject? keyUnlocked;
    public ParticleSystem? unlockVfx;
    public Vector3 scaleEff = new(1.1f);
    public float scaleDuration = 0.5f;
    public bool isLocked;

    /// <summary>Shows the empty picture when <paramref name="locked"/>, the filled one otherwise.</summary>
    public void SetKey(bool locked)
    {
        isLocked = locked;
        keyLocked?.SetActive(locked);
        keyUnlocked?.SetActive(!locked);
    }

    /// <summary>Unlocks the key with a shake, a swell and a burst of sparks.</summary>
    public void ShowKeyUnlocked()
    {
        SetKey(false);
        if (keyUnlocked != null)
        {
            var t = keyUnlocked.transform;
            t.DoShakeRotation(scaleDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, true);
            t.DoScale(scaleEff, scaleDuration).OnComplete(() => t.localScale = Vector3.One);
        }

        unlockVfx?.Play();
    }
}
