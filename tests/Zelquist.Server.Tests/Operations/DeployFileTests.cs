/*
 * Keeps the setting names in the deployment files in step with the options the server binds. A
 * regular expression pulls the names out of each file's text, and OptionNames.Binds follows each
 * one through the option types by reflection. The first theory tests that lookup itself, the
 * second applies it to every listed file, and the last test compares the compose file with the
 * cluster script. Files are read from the source tree that Root finds, so the test binaries must
 * lie somewhere below the repository root.
 */
using System.Text.RegularExpressions;

namespace Zelquist.Server.Tests.Operations;

/// <summary>The server settings named in the deployment files are settings the server has.</summary>
public partial class DeployFileTests
{
    /// <summary>
    /// A path may stop at a section, so Zelquist__Telemetry binds, but it can't go below a plain
    /// value, so Zelquist__Port__Number doesn't. Zelquist_Port fails earlier, for want of the
    /// double underscore in the prefix.
    /// </summary>
    [Theory]
    [InlineData("Zelquist__Port", true)]
    [InlineData("Zelquist__Network__MaxSocketsPerAddress", true)]
    [InlineData("Zelquist__Services__Configuration__Versions__12__ForceUpdate", true)]
    [InlineData("Zelquist__Identity__Providers__FBLogin__Audiences", true)]
    [InlineData("Zelquist__Telemetry__Prometheus", true)]
    [InlineData("Zelquist__Shutdown__DrainSeconds", true)]
    [InlineData("Zelquist__Shutdown__DrainSecond", false)]
    [InlineData("Zelquist__Network__Port", false)]
    [InlineData("Zelquist__Port__Number", false)]
    [InlineData("Zelquist__Telemetry", true)]
    [InlineData("Zelquist_Port", false)]
    public void An_environment_name_binds_only_when_the_options_have_it(string name, bool binds) =>
        Assert.Equal(binds, OptionNames.Binds(name));

    [Theory]
    [InlineData("deploy/compose.yaml")]
    [InlineData("deploy/server.env")]
    [InlineData("deploy/Containerfile")]
    [InlineData("scripts/cluster-up.sh")]
    [InlineData("scripts/cluster-down.sh")]
    public void Every_server_setting_a_deployment_file_names_is_one_of_the_servers_options(string file)
    {
        var names = SettingNames(File.ReadAllText(Path.Combine(Root(), file)));
        // Assert.All passes on an empty list, so a file in which no name is found has to fail
        // here.
        Assert.NotEmpty(names);
        Assert.All(names, name => Assert.True(OptionNames.Binds(name), $"{file} names {name}, which no option of the server binds"));
    }

    [Fact]
    public void The_script_sets_per_process_what_compose_sets_per_service_and_on_the_same_ports()
    {
        var compose = File.ReadAllText(Path.Combine(Root(), "deploy/compose.yaml"));
        var script = File.ReadAllText(Path.Combine(Root(), "scripts/cluster-up.sh"));
        var shared = SettingNames(File.ReadAllText(Path.Combine(Root(), "deploy/server.env")));
        // Names that server.env already holds are taken off both sides, since both files refer to
        // it. Sorting makes the order in which the names appear irrelevant.
        Assert.Equal(SettingNames(compose).Except(shared).Order(), SettingNames(script).Except(shared).Order());
        Assert.Contains("env_file: server.env", compose, StringComparison.Ordinal);
        Assert.Contains("deploy/server.env", script, StringComparison.Ordinal);
        foreach (var port in new[] { "15432", "16379", "18881", "18882" })
        {
            // In the compose file the port must open a quoted mapping, while in the script any
            // mention will do.
            Assert.Contains($"\"{port}:", compose, StringComparison.Ordinal);
            Assert.Contains(port, script, StringComparison.Ordinal);
        }
    }

    private static string[] SettingNames(string text) =>
        SettingName().Matches(text).Select(m => m.Value).Distinct().ToArray();

    /// <summary>
    /// The last character must be a letter or digit, so underscores at the end are left out:
    /// Zelquist__Port__ yields Zelquist__Port.
    /// </summary>
    [GeneratedRegex(@"Zelquist__[A-Za-z0-9_]*[A-Za-z0-9]")]
    private static partial Regex SettingName();

    private static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zelquist.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }
}
