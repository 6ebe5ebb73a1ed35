/// <summary>One gate setting.</summary>
[Serializable]
public class EventData
{
    /// <summary>Gate kind as the number of <see cref="CharacterEventType"/>; other numbers leave a gate without its kind's set-up.</summary>
    public int eventType;

    /// <summary>The gate's number: the multiplier or the amount subtracted.</summary>
    public int value;
}
