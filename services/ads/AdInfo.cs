namespace Services.Ads;

/// <summary>A named ad unit of the mediation account.</summary>
public sealed class AdInfo
{
    public string name = "";
    public string id = "";

    public AdInfo() { }

    public AdInfo(string name, string id)
    {
        this.name = name;
        this.id = id;
    }
}
