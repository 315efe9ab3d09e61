// Each test here starts the real game, often in a window on a private X server and driven by xdotool with real time
// between clicks: run them one at a time so a busy machine never starves a window test of its frames.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
