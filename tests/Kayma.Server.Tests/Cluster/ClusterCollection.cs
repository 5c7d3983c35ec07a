namespace Kayma.Server.Tests.Cluster;

/// <summary>
/// Cluster tests start Redis and server processes and wait on heartbeat expiries: they run alone, so the rest of
/// the suite does not starve their heartbeat threads.
/// </summary>
[CollectionDefinition("cluster", DisableParallelization = true)]
public class ClusterCollection;
