namespace Vexlo.Server.Hosting;

/// <summary>The "Vexlo:Events" section: how much a client may report and how long reports are kept.</summary>
public sealed class EventOptions
{
    public const string Section = "Vexlo:Events";

    public int RetentionDays { get; set; } = 180;
    public int MaxEventsPerBatch { get; set; } = 100;
    public int MaxBatchBytes { get; set; } = 48 * 1024;
    public int BatchesPerMinute { get; set; } = 12;

    /// <summary>Binds the section and checks it; a value that cannot work throws <see cref="StartupFailure"/>.</summary>
    public static EventOptions Load(IConfiguration config)
    {
        EventOptions options;
        try
        {
            options = config.GetSection(Section).Get<EventOptions>() ?? new EventOptions();
        }
        catch (InvalidOperationException e)
        {
            throw StartupFailure.Setting(e.Message.TrimEnd('.'));
        }
        foreach (var (name, value) in new[] { (nameof(RetentionDays), options.RetentionDays), (nameof(MaxEventsPerBatch), options.MaxEventsPerBatch),
                     (nameof(MaxBatchBytes), options.MaxBatchBytes), (nameof(BatchesPerMinute), options.BatchesPerMinute) })
            if (value <= 0) throw StartupFailure.Setting($"{Section}:{name} must be above 0, not {value}");
        return options;
    }
}
