using Tolva.Engine;

namespace Tolva.Game.Gameplay;

/// <summary>On the power slider: pressing it starts setting power; releasing it strikes.</summary>
public sealed class GameFireSlider : Component
{
    Slider? slider;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider == null) return;
        slider.OnPointerDown.AddListener(OnPointerDown);
        slider.OnPointerUp.AddListener(OnPointerUp);
    }

    protected override void OnDestroy()
    {
        if (slider == null) return;
        slider.OnPointerDown.RemoveListener(OnPointerDown);
        slider.OnPointerUp.RemoveListener(OnPointerUp);
    }

    public void OnPointerDown()
    {
        var pc = PlayerController.instance;
        if (pc.Alive() && pc.shotState == 2) pc.shotState = 3;
    }

    public void OnPointerUp()
    {
        var pc = PlayerController.instance;
        if (!pc.Alive()) return;
        if (pc.shotState == 3 && IsActiveAndEnabled) pc.BeginStrike(this);
        // A release that strikes nothing still lets the knob go home, so the next press finds it at the left end.
        else if (slider != null && pc.shotState != 4) BoardMotion.SliderTo(slider, 0f, PlayerController.KnobReturnSeconds);
    }
}
