namespace Deeplight.BalanceProbe;

/// <summary>One round of a probed game: from its start (countdown's end or upgrade chosen) to its boss's end or the lens breaking.</summary>
public sealed record RoundResult(int Round, float SecondsSurvived, float LensHealthLeft, int BossesSunk, RoundEnd End);

public enum RoundEnd
{
    BossSunk,
    LensBroke,
    OutOfTime,
}
