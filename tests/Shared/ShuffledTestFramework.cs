using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Vantor.TestSupport;

/// <summary>
/// xunit's own framework, with the order shuffled when <c>VANTOR_TEST_SEED</c> holds a number: the collections,
/// the classes inside each collection and the tests inside each class, each ordered by a hash of the seed and its
/// name, so one seed gives one order on every run. Without the variable the order is xunit's. A test that passes
/// only after another one ran has state it does not reset; a shuffled run finds it, its seed repeats it.
/// </summary>
public sealed class ShuffledTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    public const string kSeedVariable = "VANTOR_TEST_SEED";

    /// <summary>The seed of this run; null keeps xunit's order.</summary>
    public static ulong? Seed => ulong.TryParse(Environment.GetEnvironmentVariable(kSeedVariable), out ulong s) ? s : null;

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>A stable 64-bit FNV-1a of the seed and a name (string hashes change per process).</summary>
    internal static ulong Key(ulong seed, string name)
    {
        ulong h = 14695981039346656037UL ^ seed;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        h ^= h >> 29;
        return h * 0xBF58476D1CE4E5B9UL;
    }

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            if (Seed is { } seed)
            {
                TestCaseOrderer = new CaseOrderer(seed);
                TestCollectionOrderer = new CollectionOrderer(seed);
                DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"test order shuffled with {kSeedVariable}={seed}"));
            }
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            // a collection runs its classes in the order their first test comes in its list
            if (Seed is { } seed)
                testCases = testCases.OrderBy(t => Key(seed, t.TestMethod.TestClass.Class.Name)).ToList();
            return base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
        }
    }

    sealed class CollectionOrderer(ulong seed) : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
            => testCollections.OrderBy(c => Key(seed, c.DisplayName)).ToList();
    }

    sealed class CaseOrderer(ulong seed) : ITestCaseOrderer
    {
        public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
            => testCases.OrderBy(t => Key(seed, t.UniqueID)).ToList();
    }
}
