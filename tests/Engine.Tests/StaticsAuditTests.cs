/*
 * Runs StaticsAudit.Problems on a small class of statics, with a reset put together from a chosen
 * list of member names. All lists what a full reset must cover, and Clear holds the action that
 * resets each of them. The tests leave out one name, or mark one as kept, and check which full
 * member names the audit reports.
 */
namespace Engine.Tests;

/// <summary>The check each layer's statics test relies on finds the statics a reset forgets, of
/// every kind, and names kept entries that are gone.</summary>
public sealed class StaticsAuditTests
{
    private static class Sample
    {
        public static int Count;
        public static string Name = "";
        public static bool On;
        public static DateTime? Held;
        public static event Action? Changed;
        public static IDisposable? Resource;
        public static object? Owner { get; set; }
        public static readonly List<string> Queue = new();
        public static readonly Dictionary<string, int> Table = new();
        /// <summary>
        /// Absent from both All and Clear, yet the full reset must pass: the audit is expected not
        /// to report this readonly array.
        /// </summary>
        public static readonly int[] Fixed = [1, 2];

        public static void Raise() => Changed?.Invoke();
    }

    /// <summary>
    /// Each name needs an entry in Clear, or the lookup in Problems throws. The list also supplies
    /// the theory's cases.
    /// </summary>
    private static readonly string[] All =
        ["Count", "Name", "On", "Held", "Changed", "Resource", "Owner", "Queue", "Table"];

    public static TheoryData<string> Members() => new(All);

    /// <summary>
    /// Code outside Sample can only subscribe to or unsubscribe from Changed, so its entry sets the
    /// event's private backing field, which has the same name, to null by reflection.
    /// </summary>
    private static readonly Dictionary<string, Action> Clear = new()
    {
        ["Count"] = static () => Sample.Count = 0,
        ["Name"] = static () => Sample.Name = "",
        ["On"] = static () => Sample.On = false,
        ["Held"] = static () => Sample.Held = null,
        ["Changed"] = static () => typeof(Sample).GetField("Changed", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.SetValue(null, null),
        ["Resource"] = static () => Sample.Resource = null,
        ["Owner"] = static () => Sample.Owner = null,
        ["Queue"] = static () => Sample.Queue.Clear(),
        ["Table"] = static () => Sample.Table.Clear(),
    };

    /// <summary>
    /// Kept names are given in full, with a dot, not reflection's plus sign, before the nested
    /// class.
    /// </summary>
    private static List<string> Problems(IEnumerable<string> cleared, params string[] kept) =>
        StaticsAudit.Problems([typeof(Sample)], () => { foreach (string m in cleared) Clear[m](); }, kept.Select(k => $"Engine.Tests.StaticsAuditTests.Sample.{k}"));

    [Fact]
    public void AResetThatClearsEverythingPasses() => Assert.Empty(Problems(All));

    [Theory]
    [MemberData(nameof(Members))]
    public void AStaticTheResetForgetsIsNamed(string member)
    {
        var problems = Problems(All.Where(m => m != member));
        // A problem starts with the member's full name and a colon. Single also fails if the audit
        // reports a second member that was reset.
        Assert.Equal($"Engine.Tests.StaticsAuditTests.Sample.{member}", Assert.Single(problems).Split(':')[0]);
    }

    [Fact]
    public void AKeptStaticIsNotCheckedAndAKeptNameThatIsGoneIsNamed()
    {
        Assert.Empty(Problems(All.Where(m => m != "Count"), "Count"));
        Assert.Equal(["Engine.Tests.StaticsAuditTests.Sample.Gone: kept, but there is no such static"], Problems(All, "Gone"));
    }
}
