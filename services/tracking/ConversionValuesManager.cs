namespace Services.Tracking;

/// <summary>Holds the conversion value the ad events report. On this platform nothing changes it,
/// so it stays 0.</summary>
public sealed class ConversionValuesManager
{
    public byte CurrentConversionValue { get; private set; }

    /// <summary>Would be raised when the conversion value changes; nothing changes it on this
    /// platform, so listeners are not kept.</summary>
    public event Action<byte>? ConversionValueChanged
    {
        add { }
        remove { }
    }

    /// <summary>Conversion values are the other platform's; there is nothing to start here.</summary>
    public void Initialize()
    {
    }

    /// <summary>The tracking status only matters on the other platform.</summary>
    public void UpdateUserTrackingStatus()
    {
    }
}
