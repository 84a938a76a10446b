namespace Engine.Haptics;

public enum HapticImpact
{
    Light = 0,
    Medium = 1,
}

/// <summary>Where impact pulses go: a phone's vibration motor, or a recorder on a desktop.</summary>
public interface IHapticsBackend
{
    void Impact(HapticImpact kind);
}
