using System.Text;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Each resolution step of a round as the round's frame it happened on and the gems it matched: two runs of one round log the same.</summary>
public sealed class RoundClearLog(int firstFrame) : TKEventListener<TKScoreComboEvent>
{
    readonly StringBuilder _text = new();

    public void OnTKEvent(TKScoreComboEvent eventArg) => _text.Append(Time.frameCount - firstFrame).Append(':').Append(eventArg.NumMatch).Append(' ');

    public override string ToString() => _text.ToString();
}
