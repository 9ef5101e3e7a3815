using Engine;

namespace Tavric.UI.SafeAreaSystem;

/// <summary>In the authoring environment, each press of <see cref="KeySafeArea"/> simulates the next device's safe area; elsewhere it removes itself.</summary>
public sealed class SafeAreaDemo : Component
{
    public KeyCode KeySafeArea = KeyCode.A;

    public List<SimDevice> Sims = new();

    public int SimIdx;

    protected override void Awake()
    {
        if (!Application.isEditor)
        {
            Destroy(this);
            return;
        }

        Sims.Clear();
        Sims.AddRange(Enum.GetValues<SimDevice>());
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeySafeArea) || Sims.Count == 0)
            return;
        SimIdx = (SimIdx + 1) % Sims.Count;
        SafeArea.Sim = Sims[SimIdx];
        Debug.LogFormat("Switched to sim device {0} with debug key '{1}'", Sims[SimIdx], KeySafeArea);
    }
}
