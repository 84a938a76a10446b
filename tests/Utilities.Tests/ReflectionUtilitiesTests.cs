/*
 * Checks reflection over an object's members, using a small class pair with inherited, private and
 * throwing members. GetFields is tested for which fields it selects, LogAllFields for its exact
 * text and order.
 */
using Utilities.Reflection;

namespace Utilities.Tests;

[Collection("Static state")]
public class ReflectionUtilitiesTests
{
#pragma warning disable CA1051 // public fields are what these records are about
    private class Base
    {
        public int Inherited = 1;
    }

    private sealed class Record : Base
    {
        public string Name = "ruby";
        public double Price = 2.5;
        private int _hidden = 7;
        public int Hidden => _hidden;
        public int Failing => throw new InvalidOperationException("no");
    }
#pragma warning restore CA1051

    [Fact]
    public void GetFieldsListsThePublicFieldsOfTheActualType()
    {
        // Declared as Base, so finding Name and Price proves the runtime type is used. Names are
        // sorted because order is not under test here.
        Base record = new Record();
        var names = ReflectionUtilities.GetFields(record).Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "Inherited", "Name", "Price" }, names);
    }

    [Fact]
    public void LogAllFieldsWritesFieldsThenReadableProperties()
    {
        Engine.Platform.AppLog.EchoToStandardError = false;
        string text = ReflectionUtilities.LogAllFields(new Record(), typeof(Record));
        Assert.StartsWith("\n+Record :\n|-Inherited : 1 \n|-Name : ruby \n|-Price : 2.5 \n", text);
        Assert.Contains("|-Hidden : 7 \n", text);
        // A throwing getter does not abort the log; its exception's message, "no", stands in for
        // the value.
        Assert.Contains("|-Failing : <unreadable: no> \n", text);
        Assert.True(text.IndexOf("Price", StringComparison.Ordinal) < text.IndexOf("Hidden", StringComparison.Ordinal));
    }
}
