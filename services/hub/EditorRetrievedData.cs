using System.Globalization;
using System.Reflection;

namespace Services.Hub;

/// <summary>Build data: the build number, −1 until a build stamps one. The build stamps it into
/// the assembly's "BuildNumber" metadata, which <see cref="FromBuild"/> reads.</summary>
public sealed class EditorRetrievedData
{
    private int _buildNumber = -1;

    public int BuildNumber => _buildNumber;

    public void SetBuildNumber(int buildNumber) => _buildNumber = buildNumber;

    /// <summary>The data of this build; −1 when the build stamped no readable number.</summary>
    public static EditorRetrievedData FromBuild()
    {
        var data = new EditorRetrievedData();
        string? stamped = typeof(EditorRetrievedData).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(static a => a.Key == "BuildNumber")?.Value;
        if (int.TryParse(stamped, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) data.SetBuildNumber(number);
        return data;
    }
}
