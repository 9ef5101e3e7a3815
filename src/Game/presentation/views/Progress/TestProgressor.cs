using System.Globalization;
using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>Demo: drives the bar on its object from <see cref="value"/> each frame and logs every value change.</summary>
public sealed class TestProgressor : Component
{
    public Progressor? progressor;

    /// <summary>The progress the bar is set to each frame.</summary>
    public float value;

    protected override void Awake()
    {
        progressor ??= GetComponent<Progressor>();
        progressor?.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void Update()
    {
        if (progressor != null)
            progressor.Progress = value;
    }

    static void OnValueChanged(float v) => Debug.Log("OnValueChanged: " + v.ToString(CultureInfo.InvariantCulture));
}
