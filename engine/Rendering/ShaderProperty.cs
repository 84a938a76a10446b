namespace Engine.Rendering;

/// <summary>Numbers for shader property names, so hot code compares integers instead of texts.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int EmissionColor = ToId("_EmissionColor");
    public static readonly int MainTexture = ToId("_MainTex");
    public static readonly int Metallic = ToId("_Metallic");
    public static readonly int Smoothness = ToId("_Glossiness");

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int ToId(string name)
    {
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_ids.Count;
            s_ids[name] = id;
            return id;
        }
    }
}
