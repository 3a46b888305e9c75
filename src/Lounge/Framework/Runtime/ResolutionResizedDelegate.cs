/*
 * Signature for handlers told of a resolution change and its frame times.
 */
namespace Lounge.Framework.Runtime;

public delegate void ResolutionResizedDelegate(float widthScale, float heightScale, int width, int height,
    float widthScaleFactor, float heightScaleFactor, double gpuFrameTime, double cpuFrameTime);
