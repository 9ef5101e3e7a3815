using System.Numerics;
using Engine;

namespace UI;

/// <summary>A burst of sparks on a screen: each spark flies out from the middle and fades, like a particle effect drawn by the canvas.</summary>
public sealed class UIBurst : Component
{
    public List<Image> sparks = new();
    public float radius = 140f;
    public float duration = 0.55f;

    public void Play()
    {
        for (var i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            var angle = (MathF.PI * 2f * i / sparks.Count) + (GameRandom.value * 0.4f);
            var t = spark.transform;
            t.localPosition = Vector3.Zero;
            t.localScale = new Vector3(0.6f);
            spark.alpha = 1f;
            spark.gameObject.SetActive(true);
            t.DoLocalMove(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f), duration);
            t.DoScale(1.2f, duration);
            spark.DoFade(0f, duration).OnComplete(() => spark.gameObject.SetActive(false));
        }
    }
}
