/*
 * Lists three aspect ratio modes; Free is zero, the default value.
 */
namespace Engine.UI;

public enum AspectRatioSource { Free, BasedOnWidth, BasedOnHeight }
