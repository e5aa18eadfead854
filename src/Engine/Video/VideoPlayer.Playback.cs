namespace Engine.Video;

public sealed partial class VideoPlayer
{
    // Only valid while playing: seconds into the current pass, and the frame on show in it.
    [NonSerialized] double _clock;
    [NonSerialized] long _shown = -1;

    /// <summary>
    /// Moves the video clock on by a frame's real time and shows the frame due. The clock does not
    /// run ahead of the decoder: when the next frame is not decoded yet, the video waits for it
    /// rather than skipping, so a slow machine shows every frame a little late.
    /// </summary>
    void Advance(float seconds)
    {
        _clock += seconds;
        var ended = _frames!.State == DecoderState.Ended;
        var loops = ShowDueFrame();
        if (_frames is null) return;
        if (_sound is not null && _soundOutput is not null) SoundFramesPlayed += _soundOutput.Pump(_sound.Ring, seconds);
        var passEnd = (_shown + 1) / FrameRate;
        if (!_frames.HasFrame)
        {
            if (ended && _clock >= passEnd)
            {
                EndReached();
                return;
            }
            if (!ended) _clock = Math.Min(_clock, passEnd);
        }
        for (var i = 0; i < loops && _frames is not null; i++) LoopPointReached?.Invoke(this);
    }

    /// <summary>Writes the latest frame that is due into the target; how many times the video started over on the way.</summary>
    int ShowDueFrame()
    {
        var frames = _frames!;
        byte[]? latest = null;
        var loops = 0;
        while (frames.TryPeek(out var next))
        {
            if (next.StartsPass)
            {
                var passEnd = (_shown + 1) / FrameRate;
                if (_clock < passEnd) break;
                _clock -= passEnd;
                _shown = -1;
                loops++;
            }
            else if (_clock < (_shown + 1) / FrameRate) break;
            frames.TryTake(out next);
            if (latest is not null) frames.Return(latest);
            latest = next.Pixels;
            _shown++;
        }
        if (latest is null) return loops;
        if (TargetTexture is { } target)
        {
            if (target.Width != Width || target.Height != Height) target.Resize(Width, Height);
            target.WriteFrame(latest);
        }
        frames.Return(latest);
        FramesShown++;
        return loops;
    }

    void EndReached()
    {
        ReleaseDecoders();
        _playWhenPrepared = false;
        _replay = true;
        LoopPointReached?.Invoke(this);
    }
}
