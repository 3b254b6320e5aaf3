namespace Slowfire.Platform;

/// <summary>A requested local notification: its text, the wait it was given and the local moment it falls due.</summary>
public sealed record LocalNotificationRequest(string Text, float WaitSecond, DateTime Due);
