using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Keeps a slider on two decimals (ties to the even hundredth) and shows the number beside it.
/// </summary>
public class SliderValue : MonoBehaviour
{
    public Text? ValueText;
    public float value;

    Slider? slider;
    float shown = float.NaN;

    protected override void Awake() => slider = GetComponent<Slider>();

    /// <summary>A slider value rounded as the options show it: 0.125 → 0.12, 0.135 → 0.14.</summary>
    public static float Round(float v) => (float)System.Math.Round((double)v, 2, MidpointRounding.ToEven);

    protected override void Update()
    {
        if (!slider) return;
        value = Round(slider.value);
        if (value != shown)
        {
            shown = value;
            if (ValueText) ValueText.text = value.ToString(CultureInfo.CurrentCulture);
        }
        if (slider.value != value) slider.value = value;
    }
}
