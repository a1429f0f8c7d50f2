namespace Game.Core;

/// <summary>What paid for an upgrade: money, an advertisement, a stored ticket or a free first use.</summary>
public enum EventSourceType
{
    Standard = 0,
    Advertisement = 1,
    Ticket = 2,
    FirstFree = 3,
}
