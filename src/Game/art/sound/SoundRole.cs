namespace com.tovikar;

/// <summary>What a sound is for; the sounds of one role are made equally loud (<see cref="SoundRoles"/>).</summary>
internal enum SoundRole { Board, Call, Tick, Reward, Interface }
