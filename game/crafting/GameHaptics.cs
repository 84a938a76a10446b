using Game.Data;

namespace Game.Crafting;

/// <summary>The crafting interaction's pulses, given only while vibration is switched on.</summary>
public static class GameHaptics
{
    public static void Medium()
    {
        if (GameManager.VibrationOn) Haptics.MediumImpact();
    }

    public static void Light()
    {
        if (GameManager.VibrationOn) Haptics.LightImpact();
    }
}
