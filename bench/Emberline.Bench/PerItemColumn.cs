/*
 * Adds a column to a BenchmarkDotNet table by dividing each case's mean, which the library keeps
 * in nanoseconds, by the value of one named parameter.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Emberline.Bench;

/// <summary>Mean time divided by a benchmark parameter (time per component, per car...).</summary>
public sealed class PerItemColumn(string parameter) : IColumn
{
    public string Id => "PerItem." + parameter;
    public string ColumnName => "Mean/" + parameter;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "Mean divided by " + parameter;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// The style is not applied, so the figure stays in nanoseconds whatever unit the other columns
    /// use.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        object? n = benchmarkCase.Parameters[parameter];
        // A case without a result, or a parameter that is missing or not a positive int, shows NA.
        // A mean of 500,000 ns over 10,000 components shows 50.000 ns.
        if (mean is null || n is not int count || count <= 0) return "NA";
        return (mean.Value / count).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ns";
    }

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
