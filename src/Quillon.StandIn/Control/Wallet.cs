namespace Quillon.StandIn.Control;

/// <summary>An account's balances and clocks as the server holds them.</summary>
public sealed record Wallet(int Point, int Ticket, int Ruby, long FreeTicketTimeStamp, long VideoBonusTimeStamp);
