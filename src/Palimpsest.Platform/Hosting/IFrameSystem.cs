namespace Palimpsest.Platform.Hosting;

/// <summary>An engine service that takes part in every frame (UI events, gestures, animation) without the core knowing it.</summary>
public interface IFrameSystem
{
    /// <summary>After the host's input was read, before any component runs.</summary>
    void OnInput(Engine engine) { }

    /// <summary>After components and frame tasks ran: animation and timelines advance here.</summary>
    void OnAnimate(Engine engine) { }

    /// <summary>After animation, before drawing: the UI is laid out here, once a frame.</summary>
    void OnLayout(Engine engine) { }

    /// <summary>After the frame was drawn, before end-of-frame tasks (screenshots, automation).</summary>
    void OnFrameEnd(Engine engine) { }
}
