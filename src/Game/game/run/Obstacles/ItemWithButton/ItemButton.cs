using Engine;
using RunnerSystem;
using Tavric.SoundSystem;

namespace ObstacleBehaviourSystem.ItemWithButton;

/// <summary>A floor button: the first touch by an object on a layer of <see cref="layerMask"/> presses it and sets off its associated objects, in order.</summary>
public sealed class ItemButton : Component
{
    public int layerMask = ~0;
    public Transform? button;
    public float heightButtonPressed;
    public float pressTime = 0.2f;
    public List<GameObject> associatedObject = new();
    public SoundData countDownSfx = new("SFX", "Countdown");
    public bool isPressed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPressed || !LayerUtils.IsInLayer(other.gameObject.layer, layerMask))
            return;
        isPressed = true;
        button?.DoMoveY(heightButtonPressed, pressTime);
        countDownSfx.Play();
        foreach (var target in associatedObject)
        {
            if (target)
                target.GetComponent<IActivatedByButton>()?.Activate(other.gameObject);
        }
    }
}
