namespace MovieMaker.Other;

/// <summary>Does nothing: its fire time and duration only lengthen its group.</summary>
public sealed class WaitAct : MovieMakerTweeningActorAbstract
{
}
