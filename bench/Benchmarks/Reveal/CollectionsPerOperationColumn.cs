/*
 * Turns a benchmark's collection counts into per-operation figures for the results table. One
 * class serves both columns: the constructor flag picks the id, heading, legend and counter, and
 * Config registers one instance for each flag value. BenchmarkDotNet asks GetValue for the text of
 * each cell.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Reveal;

/// <summary>
/// Garbage collections per benchmarked operation, from the memory diagnoser's counts: "GCs/op" counts every
/// collection (each also counts as one of generation 0), "Gen2/op" the old-generation ones alone.
/// </summary>
public sealed class CollectionsPerOperationColumn(bool oldGenerationOnly) : IColumn
{
    /// <summary>
    /// The id differs by flag so that the two instances count as separate columns.
    /// </summary>
    public string Id => oldGenerationOnly ? "Gen2PerOp" : "GcsPerOp";
    public string ColumnName => oldGenerationOnly ? "Gen2/op" : "GCs/op";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Metric;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => oldGenerationOnly ? "Old-generation (2) collections per operation" : "Garbage collections of any generation per operation";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        // A missing report or zero operations shows "-"; dividing the double by zero would not
        // throw but print NaN or infinity.
        if (report == null || report.GcStats.TotalOperations == 0) return "-";
        var gc = report.GcStats;
        // Held as a double so the division keeps its fraction: 3 collections over 8 operations
        // print 0.375, where whole-number division would give 0.
        double count = oldGenerationOnly ? gc.Gen2Collections : gc.Gen0Collections;
        return (count / gc.TotalOperations).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    /// <summary>Adds both columns to a benchmark class: <c>[Config(typeof(CollectionsPerOperationColumn.Config))]</c>.</summary>
    public sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new CollectionsPerOperationColumn(false), new CollectionsPerOperationColumn(true));
    }
}
