using Lanes.Runtime;

namespace GameGuide;

// Nothing on the guide's tracks is blended: each clip acts alone, and a track's type only says what the row is for.

public sealed class GuideDailoguePlayable : TimelineTrack;

public sealed class GuideTexttipPlayableTrack : TimelineTrack;

public sealed class GuideSoundTrack : TimelineTrack;

public sealed class GuideTextAnimTrack : TimelineTrack;
