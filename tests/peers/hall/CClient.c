/* A hall's client library, for the tests. */
#include <stdio.h>

typedef void (*Receiver)(int command, int length, const char *bytes);

static char started[512];
static Receiver receiver;

void Start(const char *id, const char *key, const char *parameter)
{
    snprintf(started, sizeof started, "%s %s %s", id, key, parameter);
}

void SetRecvMsgCallback(Receiver callback) { receiver = callback; }

/* Every message comes straight back. */
void SendMsg(int command, int length, const char *bytes) { receiver(command, length, bytes); }

const char *StartedWith(void) { return started; }
