-- Interface sounds and music, by their keys in sound_cfg.

local audio = Client.Engine.AudioManager.Instance

local Sounds = {}

function Sounds.play(key)
    audio:Play2DSound(key, false)
end

-- Nil is silence.
function Sounds.music(key)
    if key then
        audio:PlayMusicByID(key)
    else
        audio:StopMusic()
    end
end

return Sounds
