namespace Quillmarsh.Services;

/// <summary>One reminder: its slot (0 the first of the set), what it says and when it fires, in local time.</summary>
public sealed record LocalNotification(int Slot, string Title, string Text, DateTime FireTime)
{
    public const string SmallIcon = "icon_0";
    public const string ChannelId = "my_channel_id";
}
