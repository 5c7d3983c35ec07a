using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// Room requests always end in an answer: a request that cannot be sent fails on the next service, and one the
/// server does not answer in <see cref="ServiceSettings.RequestTimeoutMs"/> (a dead connection) fails then.
/// </summary>
public sealed partial class MultiplayerClient
{
    /// <summary>The room request waiting for its answer; Internal for the client's own rejoin after a lost node.</summary>
    sealed record PendingRequest(RoomOperation Operation, long Deadline, bool Internal);

    PendingRequest? pending;
    readonly List<Action> failuresDue = [];

    long Now => clock.ElapsedMilliseconds;

    /// <summary>Sends a create or join and waits for its answer; false, with the failure callback to follow, when it cannot be sent.</summary>
    bool SendRoomRequest(RoomOperation op, IMessage request, bool isInternal = false)
    {
        if (!Ready)
        {
            // The client's own rejoin is asked again by the reconnection itself.
            if (isInternal) return false;
            failuresDue.Add(() => NotifyFailed(op, RoomErrorCodes.NotConnected, "Not connected to the server."));
            return false;
        }
        connection!.Send(request);
        pending = new PendingRequest(op, Now + Settings.RequestTimeoutMs, isInternal);
        return true;
    }

    /// <summary>A redirect is a new trip: the request gets its time again.</summary>
    void ExtendPendingRequest()
    {
        if (pending != null) pending = pending with { Deadline = Now + Settings.RequestTimeoutMs };
    }

    void CheckPendingRequest()
    {
        if (failuresDue.Count > 0)
        {
            var due = failuresDue.ToArray();
            failuresDue.Clear();
            foreach (var f in due) f();
        }
        if (pending != null && Now >= pending.Deadline) FailPendingRequest("The server did not answer in time.");
    }

    /// <summary>The answer came; true when a request was waiting for one.</summary>
    bool AnswerPendingRequest(out PendingRequest? answered)
    {
        answered = pending;
        pending = null;
        return answered != null;
    }

    void FailPendingRequest(string reason)
    {
        if (!AnswerPendingRequest(out var p)) return;
        if (p!.Internal) RejoinRefused(reason);
        else NotifyFailed(p.Operation, RoomErrorCodes.NoAnswer, reason);
    }

    void NotifyFailed(RoomOperation op, short code, string message)
    {
        if (op == RoomOperation.Create) Notify(t => t.OnCreateRoomFailed(code, message));
        else Notify(t => t.OnJoinRoomFailed(code, message));
    }
}
