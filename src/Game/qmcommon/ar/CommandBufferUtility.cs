/// <summary>
/// Keeps the command buffers of its camera sorted by an order number per camera event: whenever one
/// is added or removed, every buffer of that event is re-attached in ascending order. Buffers that
/// others attached to the camera directly join with order 0; buffers that others detached directly
/// are forgotten.
/// </summary>
public class CommandBufferUtility : Behavior
{
    /// <summary>One buffer with its event and sort order.</summary>
    public readonly struct SortableCommandBuffer
    {
        static int nameCounter;

        public readonly CommandBuffer commandBuffer;
        public readonly CameraEvent cameraEvent;
        public readonly int order;

        /// <summary>Wraps a buffer and gives it a name no other wrapped buffer has.</summary>
        public SortableCommandBuffer(CommandBuffer commandBuffer, CameraEvent cameraEvent, int order)
        {
            this.commandBuffer = commandBuffer;
            this.cameraEvent = cameraEvent;
            this.order = order;
            // Formatted only when read: the grab is renamed each time it is attached.
            commandBuffer.PrefixName("SortableCommandBuffer", nameCounter);
            nameCounter++;
        }
    }

    Camera? commandBufferCamera;
    readonly Dictionary<CameraEvent, List<SortableCommandBuffer>> sortableCommandBuffersByCameraEvent = new();
    readonly List<CommandBuffer> onCamera = new();

    /// <summary>The camera on this object.</summary>
    public Camera Camera => commandBufferCamera ??= QMCommon.Find.ComponentOnGameObject<Camera>(this, SceneObject);

    /// <summary>Attaches a buffer at an event, after every buffer of a smaller order.</summary>
    public void Add(CommandBuffer commandBuffer, CameraEvent cameraEvent, int order)
    {
        var list = GetExistingCommandBuffersForEvent(cameraEvent);
        list.Add(new SortableCommandBuffer(commandBuffer, cameraEvent, order));
        AddAllCommandBuffersForEvent(cameraEvent);
    }

    /// <summary>Detaches a buffer from an event; one that was never added leaves the camera as it was.</summary>
    public void Remove(CommandBuffer commandBuffer, CameraEvent cameraEvent)
    {
        var list = GetExistingCommandBuffersForEvent(cameraEvent);
        bool removed = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].commandBuffer.HasSameName(commandBuffer)) continue;
            list.RemoveAt(i);
            removed = true;
        }
        if (removed) AddAllCommandBuffersForEvent(cameraEvent);
    }

    /// <summary>
    /// Brings the event's list in line with the camera: entries whose buffer someone else detached
    /// go, buffers someone else attached join with order 0.
    /// </summary>
    List<SortableCommandBuffer> GetExistingCommandBuffersForEvent(CameraEvent cameraEvent)
    {
        Camera.GetCommandBuffers(cameraEvent, onCamera);
        if (!sortableCommandBuffersByCameraEvent.TryGetValue(cameraEvent, out var list))
        {
            list = new List<SortableCommandBuffer>();
            sortableCommandBuffersByCameraEvent.Add(cameraEvent, list);
        }
        for (int i = list.Count - 1; i >= 0; i--)
            if (!onCamera.Contains(list[i].commandBuffer)) list.RemoveAt(i);
        for (int b = 0; b < onCamera.Count; b++)
        {
            var buffer = onCamera[b];
            bool known = false;
            for (int i = 0; i < list.Count && !known; i++) known = list[i].commandBuffer.HasSameName(buffer);
            if (!known) list.Add(new SortableCommandBuffer(buffer, cameraEvent, 0));
        }
        onCamera.Clear();
        return list;
    }

    void AddAllCommandBuffersForEvent(CameraEvent cameraEvent)
    {
        var camera = Camera;
        camera.RemoveCommandBuffers(cameraEvent);
        var list = sortableCommandBuffersByCameraEvent[cameraEvent];
        // Stable: equal orders keep the order in which they were added.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].order > item.order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        for (int i = 0; i < list.Count; i++) camera.AddCommandBuffer(cameraEvent, list[i].commandBuffer);
    }
}
