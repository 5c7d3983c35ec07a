/*
 * Sends typed lines and keeps the label in step with the selected channel. mesajgönder passes the
 * input text to SendChatMessage, which picks private or public delivery from the channel
 * ShowChannel last selected.
 */
using Kayma.Platform.Engine;

namespace Kayma.Game.Chat;

public sealed partial class sohbet
{
    public void mesajgönder()
    {
        Log.Info("girdi");
        if (mesajgirişi is null) return;
        SendChatMessage(mesajgirişi.Text);
        mesajgirişi.Text = "";
    }

    void SendChatMessage(string? line)
    {
        if (string.IsNullOrEmpty(line))
        {
            Log.Info("girdi");
            return;
        }
        var client = sohbetistemcisi;
        if (client is null) return;
        // The exact line "test" first sends a block of TestLength bytes to the user's own id, then
        // goes on and is sent as an ordinary line too.
        if (string.Equals(line, "test", StringComparison.Ordinal))
        {
            if (testBytes.Length != TestLength) testBytes = new byte[Math.Max(0, TestLength)];
            client.SendPrivateMessage(client.UserId ?? "", testBytes, forwardAsWebhook: true);
        }
        bool isPrivate = seçilikanalismi is not null && client.PrivateChannels.ContainsKey(seçilikanalismi);
        Log.Info(isPrivate.ToString());
        if (isPrivate)
        {
            // The receiver is the second field of a private channel's name: "me:you" sends to
            // "you". A name without a colon sends nothing.
            var fields = seçilikanalismi!.Split(':');
            if (fields.Length > 1) client.SendPrivateMessage(fields[1], line, forwardAsWebhook: false);
        }
        else client.PublishMessage(seçilikanalismi ?? "", line, forwardAsWebhook: false);
    }

    public void ShowChannel(string? channelName)
    {
        if (string.IsNullOrEmpty(channelName) || sohbetistemcisi is null) return;
        // The selection changes only once the channel is found, so a failed lookup keeps the
        // previous channel and its text.
        if (sohbetistemcisi.TryGetChannel(channelName, out var channel))
        {
            seçilikanalismi = channelName;
            if (mesajlar is not null) mesajlar.Text = channel.ToStringMessages();
            Log.Info("ShowChannel: " + channelName);
        }
        else Log.Info("ShowChannel failed to find channel: " + channelName);
    }

    public void AddMessageToSelectedChannel(string message)
    {
        if (sohbetistemcisi is not null && seçilikanalismi is not null && sohbetistemcisi.TryGetChannel(seçilikanalismi, out var channel))
            channel.Add("Bot", message, 0);
        else Log.Info("AddMessageToSelectedChannel failed to find channel: " + seçilikanalismi);
    }
}
