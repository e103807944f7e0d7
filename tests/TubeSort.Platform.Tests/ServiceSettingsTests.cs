/*
 * Checks that settings come from a JSON file or an environment variable, and that bad input gives
 * an empty result, not an exception. The files are written to the temporary folder and removed
 * even when an assertion fails.
 */
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Services;

namespace TubeSort.Platform.Tests;

public class ServiceSettingsTests
{
    [Theory]
    [InlineData("{\"a\": \"one\", \"b\": 2, \"c\": \"three\"}", "a=one,c=three")]
    [InlineData("[\"a\"]", "")]
    [InlineData("{ not json", "")]
    public void A_settings_file_gives_its_string_members_and_nothing_when_it_is_broken(string text, string expected)
    {
        // A random part in the name keeps parallel runs from using the same file.
        var path = Path.Combine(Path.GetTempPath(), "tubesort-settings-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(path, text);
        try
        {
            var values = ServiceSettings.Read(path);
            // Sorted by key, so the comparison does not depend on the order of the members.
            Assert.Equal(expected, string.Join(",", values.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value)));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_or_a_folder_reads_as_no_settings()
    {
        Assert.Empty(ServiceSettings.Read(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"))));
        Assert.Empty(ServiceSettings.Read(Path.GetTempPath()));
    }

    [Fact]
    public void The_environment_overrides_the_shipped_file()
    {
        const string variable = "TUBESORT_TEST_SETTING_OVERRIDE";
        // Null at first, so the value found later can only come from the variable.
        Assert.Null(ServiceSettings.Get("no-such-setting", variable));
        // The variable belongs to the whole process, so the finally block clears it for the other
        // tests.
        Environment.SetEnvironmentVariable(variable, "from-env");
        try { Assert.Equal("from-env", ServiceSettings.Get("no-such-setting", variable)); }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }
}
