using Engine;
using Utils;

namespace ObstacleBehaviourSystem;

/// <summary>A spot that shows either an enemy or an ally, drawn once with <see cref="percents"/> (the first weight is the enemy's).</summary>
public sealed class NeutralCharacterSpawner : Component
{
    public GameObject? allySpawner;
    public GameObject? enemySpawner;
    public List<float> percents = new();

    protected override void Start()
    {
        var enemy = RandomUtil.GetRandomFloat(percents) == 0f;
        enemySpawner?.SetActive(enemy);
        allySpawner?.SetActive(!enemy);
    }
}
