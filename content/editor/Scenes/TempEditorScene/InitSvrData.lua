-- What the pretended server knows when the test scene starts.

SimulateSvr.data.chapterGold = { 100, 250, 600 }
