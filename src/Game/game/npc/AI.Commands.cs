/*
 * Handles the player's use on an NPC of faction 1 that has followOnUse set. One use does two
 * independent things: it flips followPlayer, which the watch and patrol loops read on their next
 * pass, and it feeds a counter of quick uses that ends in a joke. Spoken answers go out through
 * the single vocalFx source.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

public partial class AI
{
    private bool JokePlaying => jokeFx != null && !(jokePlaying + ClipLength(jokeFx) < Now);

    /// <summary>The player's use on an ally: follow or stay, with an answer; a long quick series tells a joke.</summary>
    public override void CommandNPC()
    {
        float now = Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            // GoToPosition can leave cancelRotate set when no turn is running; uncleared, it would
            // end the turn begun below at its first step.
            cancelRotate = false;
            orderedMove = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null)
                BeginTurn(playerTransform.Position, 10f, 2f, false);
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !JokePlaying)
                    AnswerLine(Engine.Random.Value > 0.5f ? stayFx1 : stayFx2);
                // Home moves to this spot, so the watch loop does not walk the NPC back to its
                // earlier one.
                startPosition = myTransform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !JokePlaying)
                    AnswerLine(Engine.Random.Value > 0.5f ? followFx1 : followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            if (jokeCount == 0) talkedTime = now;
            if (now < talkedTime + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                // With jokeActivate at 33, uses 1 to 33 return here and the 34th tells the joke; a
                // gap of 0.5 s or more sets the count back to 0.
                if (jokeCount <= jokeActivate) return;
                var clip = jokeFx2 != null && !(Engine.Random.Value > 0.5f) ? jokeFx2 : jokeFx;
                AnswerLine(clip);
                jokePlaying = now;
                JokesTold++;
            }
            jokeCount = 0;
        }
    }

    /// <summary>Jokes told so far.</summary>
    public int JokesTold { get; private set; }

    private void AnswerLine(string? clip)
    {
        if (vocalFx == null || clip == null) return;
        vocalFx.Clip = clip;
        vocalFx.Pitch = Engine.Random.Range(0.94f, 1f);
        vocalFx.Spatial = 1f;
        vocalFx.Play();
    }
}
