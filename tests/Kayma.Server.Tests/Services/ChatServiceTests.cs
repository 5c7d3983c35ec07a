/*
 * Passes chat messages from two sessions through the service rig. Each Receive encodes the
 * message, routes it and drains the inbox before returning, so the links can be read on the next
 * line without waiting.
 */
using Kayma.Protocol;

namespace Kayma.Server.Tests.Services;

/// <summary>The chat driven alone: channels, their history and what a user's end leaves behind.</summary>
public class ChatServiceTests
{
    [Fact]
    public void A_line_reaches_the_channel_a_latecomer_gets_it_as_history_and_the_last_one_out_frees_it()
    {
        using var rig = new ServiceRig();
        var a = rig.Connect("a", ProtocolInfo.ServiceChat);
        var b = rig.Connect("b", ProtocolInfo.ServiceChat);
        Assert.Equal("a", a.Link.Last<ChatReady>().UserId);
        rig.Receive(a.Session, new ChatSubscribe { Channels = ["oda"], HistoryLength = 10 });
        rig.Receive(a.Session, new ChatPublish { Channel = "oda", Text = "selam\u200b" });
        var line = a.Link.Last<ChatMessages>();
        // The zero-width space at the end of the sent text is gone, and the channel's first line
        // has id 1.
        Assert.Equal(("selam", 1), (line.Texts.Single(), line.FirstId));
        Assert.True(rig.Services.Chat.HistoryBytes > 0);

        rig.Receive(b.Session, new ChatSubscribe { Channels = ["oda"], HistoryLength = 10 });
        Assert.Equal(["selam"], b.Link.Last<ChatMessages>().Texts);
        Assert.Equal("b", a.Link.Last<ChatUserSubscribed>().User);

        rig.Services.Ended(b.Session);
        Assert.Equal("b", a.Link.Last<ChatUserUnsubscribed>().User);
        // b has already ended, so a is the last subscriber and its leaving brings the history
        // bytes back to zero.
        rig.Receive(a.Session, new ChatUnsubscribe { Channels = ["oda"] });
        Assert.Equal(0, rig.Services.Chat.HistoryBytes);
    }
}
