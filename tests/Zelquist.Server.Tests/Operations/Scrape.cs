/*
 * Splits a metrics page into samples of name, raw label text and value, which Has and Value then
 * search. Comment lines and blank lines are dropped, so types and help texts are not kept.
 */
using System.Globalization;

namespace Zelquist.Server.Tests.Operations;

/// <summary>One Prometheus text page, read into its samples.</summary>
public sealed class Scrape
{
    private readonly List<(string Name, string Labels, double Value)> samples = [];

    public Scrape(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // The last space is used because label values may contain spaces; what follows it is
            // read as the value. For zelquist_rooms{phase="playing"} 1 the name is zelquist_rooms,
            // the labels are phase="playing" and the value is 1.
            int space = line.LastIndexOf(' ');
            var series = line[..space];
            int brace = series.IndexOf('{');
            var name = brace < 0 ? series : series[..brace];
            var labels = brace < 0 ? "" : series[(brace + 1)..^1];
            samples.Add((name, labels, double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture)));
        }
    }

    public bool Has(string name) => samples.Any(s => s.Name == name);

    /// <summary>The sum of the samples of this name whose labels hold every given label (name="value").</summary>
    public double Value(string name, params string[] labels)
    {
        var matching = samples.Where(s => s.Name == name && labels.All(l => s.Labels.Contains(l, StringComparison.Ordinal))).ToList();
        // A missing series throws and does not read as 0, so a test can't mistake absence for a
        // zero count.
        if (matching.Count == 0) throw new Xunit.Sdk.XunitException($"no sample {name} {string.Join(',', labels)}");
        return matching.Sum(s => s.Value);
    }
}
