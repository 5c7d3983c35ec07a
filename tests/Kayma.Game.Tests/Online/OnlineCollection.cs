namespace Kayma.Game.Tests.Online;

/// <summary>
/// The tests with a real server and several game clients run alone: beside the car and map simulations their
/// network threads were starved for seconds on a busy machine.
/// </summary>
[CollectionDefinition("online", DisableParallelization = true)]
public class OnlineCollection;
