namespace Services.Hub;

/// <summary>Holder of the consent status values.</summary>
public static class Consent
{
    public enum Status
    {
        Unknown = 0,
        Denied = 1,
        DoNotTrack = 2,
        PotentialWhitelist = 3,
        Consented = 4,
    }
}
