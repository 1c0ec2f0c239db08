using Xunit.Abstractions;
using Xunit.Sdk;

namespace Desktop.Tests;

/// <summary>Thrown to end a test as skipped, for reasons only known at run time (no display).</summary>
public sealed class SkipException : Exception
{
    public SkipException(string reason) : base(reason) { }
}

/// <summary>A fact that reports skipped, not failed, when it throws <see cref="SkipException"/>.</summary>
[XunitTestCaseDiscoverer("Desktop.Tests.SkippableFactDiscoverer", "Desktop.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableFactAttribute : FactAttribute { }

public sealed class SkippableFactDiscoverer : IXunitTestCaseDiscoverer
{
    readonly IMessageSink diagnostics;

    public SkippableFactDiscoverer(IMessageSink diagnosticMessageSink) { diagnostics = diagnosticMessageSink; }

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        yield return new SkippableFactTestCase(diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
    }
}

/// <summary>A theory whose rows report skipped, not failed, when they throw <see cref="SkipException"/>.</summary>
[XunitTestCaseDiscoverer("Desktop.Tests.SkippableTheoryDiscoverer", "Desktop.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableTheoryAttribute : TheoryAttribute { }

public sealed class SkippableTheoryDiscoverer : TheoryDiscoverer
{
    public SkippableTheoryDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        yield return new SkippableFactTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, dataRow);
    }
}

public sealed class SkippableFactTestCase : XunitTestCase
{
    [Obsolete("For the de-serializer only", error: true)]
    public SkippableFactTestCase() { }

    public SkippableFactTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, object[]? arguments = null)
        : base(diagnostics, display, options, method, arguments) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkipBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        if (bus.Skipped > 0)
        {
            summary.Failed -= bus.Skipped;
            summary.Skipped += bus.Skipped;
        }
        return summary;
    }

    sealed class SkipBus : IMessageBus
    {
        readonly IMessageBus inner;
        public int Skipped;

        public SkipBus(IMessageBus inner) { this.inner = inner; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 && failed.ExceptionTypes[0] == typeof(SkipException).FullName)
            {
                Skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "skipped"));
            }
            return inner.QueueMessage(message);
        }

        // The inner bus belongs to the runner.
        public void Dispose() { }
    }
}
